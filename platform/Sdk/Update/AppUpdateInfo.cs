namespace Dumbwaiter.Sdk.Update;

/// <summary>What the update feed answered: whether a newer version is out, which, and where to get it.</summary>
public sealed record AppUpdateInfo(UpdateAvailability UpdateAvailability, string AvailableVersion, string? DownloadUrl);
