namespace Dumbwaiter.Sdk.Update;

/// <summary>
/// The update client's configuration: the feed that answers the latest published version as
/// JSON ({"version": "1.4.0", "url": "https://…"}), and how long to wait for it. Loaded from the
/// resource "AppUpdateSettings"; tests script it.
/// </summary>
public sealed class AppUpdateSettings
{
    public const string ResourceName = "AppUpdateSettings";

    /// <summary>An https address; empty means no feed, and every check fails.</summary>
    public string feedUrl = string.Empty;

    public float timeoutSeconds = 5f;
}
