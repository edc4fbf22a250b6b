using Dumbwaiter.Engine.Context;
using Dumbwaiter.Services;

namespace Morla.Backend;

/// <summary>
/// The player's "Online" choice (off until turned on, kept in the engine's store) and the
/// service addresses that follow from it. Off, or with no usable base address, every address
/// here is null and the game talks to nobody.
/// </summary>
public static class OnlineSetting
{
    /// <summary>Key of the choice in the engine's store: 1 on, anything else off.</summary>
    public const string PrefKey = "BackEndManager.online";

    public const string TimePath = "/time";
    public const string FeedPath = "/update";
    public const string RatingPath = "/rating";
    public const string SavePath = "/save";

    private static readonly ContextLocal<BackEndSettings?> s_settings = new();
    private static readonly ContextLocal<bool?> s_enabled = new();
    private static readonly ContextLocal<string?> s_checked = new();
    private static readonly ContextLocal<string?> s_base = new();

    /// <summary>The authored settings, read once.</summary>
    public static BackEndSettings Settings
    {
        get => s_settings.Value ??= Resources.Load<BackEndSettings>(BackEndSettings.ResourceName) ?? new BackEndSettings();
        set => s_settings.Value = value;
    }

    /// <summary>The player turned "Online" on.</summary>
    public static bool Enabled => s_enabled.Value ??= PlayerPrefs.GetInt(PrefKey, 0) == 1;

    /// <summary>On, and the base address is one the game may talk to.</summary>
    public static bool Active => Enabled && BaseAddress is not null;

    /// <summary>The checked base address of the service, or null when it is missing or not allowed.</summary>
    public static string? BaseAddress
    {
        get
        {
            // Checked once per address: the settings screen asks every frame.
            string url = Settings.serverURL;
            if (!ReferenceEquals(url, s_checked.Value))
            {
                s_checked.Value = url;
                s_base.Value = ServiceAddress.TryNormalize(url, out string address) ? address : null;
            }

            return s_base.Value;
        }
    }

    /// <summary>Where the daily gift asks for the time while online, else null.</summary>
    public static string? TimeAddress => Address(TimePath);

    /// <summary>Where the update check reads the feed while online, else null.</summary>
    public static string? FeedAddress => Address(FeedPath);

    public static void Set(bool on)
    {
        s_enabled.Value = on;
        PlayerPrefs.SetInt(PrefKey, on ? 1 : 0);
        PlayerPrefs.Save();
    }

    /// <summary>Base address + <paramref name="path"/> while online, else null.</summary>
    public static string? Address(string path) => Enabled && BaseAddress is { } root ? root + path : null;
}
