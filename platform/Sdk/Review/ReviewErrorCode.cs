namespace Dumbwaiter.Sdk.Review;

/// <summary>How a step of the in-app review ended.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    PlayStoreNotFound = 1,
    ErrorRequestingFlow = 2,
    ErrorLaunchingFlow = 3,
}
