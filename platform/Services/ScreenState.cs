/*
 * Keeps one game's screen settings in memory, with the static Screen class forwarding to them.
 * Configure takes a new size and resets the other settings to match it or to their defaults,
 * leaving OrientationChanged subscribers attached.
 */
using Dumbwaiter.Engine;

namespace Dumbwaiter.Services;

/// <summary>The screen one game is shown on: size in canvas pixels, orientation, safe area.</summary>
public sealed class ScreenState
{
    /// <summary>
    /// Starts as Portrait, the enum's zero value, until set or configured.
    /// </summary>
    private ScreenOrientation _orientation;

    public int Width { get; private set; } = Engine.UI.Canvas.ReferenceWidth;

    public int Height { get; private set; } = Engine.UI.Canvas.ReferenceHeight;

    public ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            // Assigning the current value raises nothing. The field is stored before the event, so
            // a handler reading Orientation sees the new value.
            if (_orientation != value)
            {
                _orientation = value;
                OrientationChanged?.Invoke(value);
            }
        }
    }

    public bool AutorotateToPortrait { get; set; } = true;

    public bool AutorotateToPortraitUpsideDown { get; set; }

    public bool AutorotateToLandscapeLeft { get; set; }

    public bool AutorotateToLandscapeRight { get; set; }

    /// <summary>The part of the screen free of notches and rounded corners.</summary>
    public Rect SafeArea { get; set; } = new(0, 0, Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight);

    public int SleepTimeout { get; set; } = Services.SleepTimeout.SystemSetting;

    public event Action<ScreenOrientation>? OrientationChanged;

    internal void Configure(int width, int height)
    {
        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
        // Writes the field, not the property, so OrientationChanged stays silent here. A square
        // counts as portrait: 800 by 800 gives Portrait, 801 by 800 LandscapeLeft.
        _orientation = width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        AutorotateToPortrait = true;
        AutorotateToPortraitUpsideDown = false;
        AutorotateToLandscapeLeft = false;
        AutorotateToLandscapeRight = false;
        SleepTimeout = Services.SleepTimeout.SystemSetting;
    }
}
