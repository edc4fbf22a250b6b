namespace Dumbwaiter.Sdk.Ads;

/// <summary>Why a load or a display failed; hosts log the name.</summary>
public enum AdErrorCode
{
    Unspecified,
    NoFill,
    NetworkError,
    NetworkTimeout,
    NoNetwork,
    InvalidSdkKey,
    SdkNotInitialized,
    FullscreenAdAlreadyShowing,
    FullscreenAdNotReady,
}
