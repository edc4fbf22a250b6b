/*
 * Tells how a feed query or update request ended; NoError stays first because new requests start
 * at the zero value and wait on it.
 */
namespace Dumbwaiter.Sdk.Update;

/// <summary>Results of the update client's calls.</summary>
public enum AppUpdateErrorCode
{
    NoError,
    NoErrorPartiallyAllowed,
    ErrorUnknown,
    ErrorApiNotAvailable,
    ErrorInvalidRequest,
    ErrorUpdateUnavailable,
    ErrorUpdateNotAllowed,
    ErrorDownloadNotPresent,
    ErrorUpdateInProgress,
    ErrorInternalError,
    ErrorUserCanceled,
    ErrorUpdateFailed,
    ErrorPlayStoreNotFound,
    ErrorAppNotOwned,
}
