namespace Dumbwaiter.Sdk.Update;

/// <summary>How an update is to run; only the immediate (blocking) flow exists.</summary>
public sealed record AppUpdateOptions(bool AllowAssetPackDeletion)
{
    public static AppUpdateOptions ImmediateAppUpdateOptions(bool allowAssetPackDeletion = false) => new(allowAssetPackDeletion);
}
