using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;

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

/// <summary>The screen the game is shown on: size in canvas pixels, orientation, safe area (the current game's <see cref="ScreenState"/>).</summary>
public static class Screen
{
    private static ScreenState State => EngineContext.Current.Screen;

    public static int Width => State.Width;

    public static int Height => State.Height;

    public static ScreenOrientation Orientation
    {
        get => State.Orientation;
        set => State.Orientation = value;
    }

    public static bool AutorotateToPortrait
    {
        get => State.AutorotateToPortrait;
        set => State.AutorotateToPortrait = value;
    }

    public static bool AutorotateToPortraitUpsideDown
    {
        get => State.AutorotateToPortraitUpsideDown;
        set => State.AutorotateToPortraitUpsideDown = value;
    }

    public static bool AutorotateToLandscapeLeft
    {
        get => State.AutorotateToLandscapeLeft;
        set => State.AutorotateToLandscapeLeft = value;
    }

    public static bool AutorotateToLandscapeRight
    {
        get => State.AutorotateToLandscapeRight;
        set => State.AutorotateToLandscapeRight = value;
    }

    /// <summary>The part of the screen free of notches and rounded corners.</summary>
    public static Rect SafeArea
    {
        get => State.SafeArea;
        set => State.SafeArea = value;
    }

    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }

    public static event Action<ScreenOrientation>? OrientationChanged
    {
        add => State.OrientationChanged += value;
        remove => State.OrientationChanged -= value;
    }

    internal static void Configure(int width, int height) => State.Configure(width, height);
}

/// <summary>Facts about the device (the current game's <see cref="SystemInfoState"/>).</summary>
public static class SystemInfo
{
    /// <summary>Stable per installation: made once and kept in the data folder.</summary>
    public static string DeviceUniqueIdentifier => EngineContext.Current.SystemInfo.DeviceUniqueIdentifier;

    /// <summary>
    /// True once the device id is on disk (or was never made). A disk that was full when it was made
    /// gets it at a later save: what is enciphered with it waits for it, like the save waits for space.
    /// </summary>
    public static bool KeepDeviceId() => EngineContext.Current.SystemInfo.KeepDeviceId();

    public static string DeviceModel => SystemInfoState.DeviceModel;

    public static string OperatingSystem => SystemInfoState.OperatingSystem;
}
