using Dumbwaiter.Engine;

namespace Dumbwaiter.Services;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}

/// <summary>Values for <see cref="Screen.SleepTimeout"/>.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The screen the game is shown on: size in canvas pixels, orientation, safe area.</summary>
public static class Screen
{
    private static ScreenOrientation s_orientation;

    public static int Width { get; private set; } = Engine.UI.Canvas.ReferenceWidth;

    public static int Height { get; private set; } = Engine.UI.Canvas.ReferenceHeight;

    public static ScreenOrientation Orientation
    {
        get => s_orientation;
        set
        {
            if (s_orientation != value)
            {
                s_orientation = value;
                OrientationChanged?.Invoke(value);
            }
        }
    }

    public static bool AutorotateToPortrait { get; set; } = true;

    public static bool AutorotateToPortraitUpsideDown { get; set; }

    public static bool AutorotateToLandscapeLeft { get; set; }

    public static bool AutorotateToLandscapeRight { get; set; }

    /// <summary>The part of the screen free of notches and rounded corners.</summary>
    public static Rect SafeArea { get; set; } = new(0, 0, Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight);

    public static int SleepTimeout { get; set; } = Services.SleepTimeout.SystemSetting;

    public static event Action<ScreenOrientation>? OrientationChanged;

    internal static void Configure(int width, int height)
    {
        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
        s_orientation = width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        AutorotateToPortrait = true;
        AutorotateToPortraitUpsideDown = false;
        AutorotateToLandscapeLeft = false;
        AutorotateToLandscapeRight = false;
        SleepTimeout = Services.SleepTimeout.SystemSetting;
        OrientationChanged = null;
    }
}

/// <summary>Facts about the device.</summary>
public static class SystemInfo
{
    private static string? s_deviceId;
    private static volatile bool s_deviceIdUnwritten;

    /// <summary>Stable per installation: made once and kept in the data folder.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            if (s_deviceId is not null)
            {
                return s_deviceId;
            }

            string path = DeviceIdPath;
            try
            {
                if (File.Exists(path))
                {
                    string stored = RegularFile.ReadAllText(path, 64).Trim();
                    if (stored.Length == 32 && stored.All(Uri.IsHexDigit))
                    {
                        return s_deviceId = stored;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("SystemInfo: " + path + " cannot be read (" + e.Message + "); a new device id is made");
            }

            s_deviceId = Guid.NewGuid().ToString("N");
            s_deviceIdUnwritten = true;
            if (!KeepDeviceId())
            {
                Debug.LogWarning("SystemInfo: the device id cannot be written to " + path + " yet; it is kept in memory and written with the next save");
            }

            return s_deviceId;
        }
    }

    /// <summary>
    /// True once the device id is on disk (or was never made). A disk that was full when it was made
    /// gets it at a later save: what is enciphered with it waits for it, like the save waits for space.
    /// </summary>
    public static bool KeepDeviceId()
    {
        if (!s_deviceIdUnwritten || s_deviceId is null)
        {
            return true;
        }

        try
        {
            AtomicFile.WriteAllText(DeviceIdPath, s_deviceId);
            s_deviceIdUnwritten = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string DeviceIdPath => Path.Combine(Application.PersistentDataPath, "device-id");

    public static string DeviceModel => Environment.MachineName;

    public static string OperatingSystem => Environment.OSVersion.ToString();

    internal static void Reset()
    {
        s_deviceId = null;
        s_deviceIdUnwritten = false;
    }
}
