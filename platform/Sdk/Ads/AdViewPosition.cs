namespace Dumbwaiter.Sdk.Ads;

/// <summary>Where a banner sits, fixed when it is created.</summary>
public enum AdViewPosition
{
    TopCenter,
    BottomCenter,
}
