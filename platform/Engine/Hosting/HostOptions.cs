using System.Globalization;
using Dumbwaiter.Services;

namespace Dumbwaiter.Engine.Hosting;

public sealed class HostOptions
{
    /// <summary>Persistent-data folder; the default is <see cref="Application.DefaultDataPath"/>.</summary>
    public string? DataPath { get; init; }

    /// <summary>Culture to format with; null keeps the machine's.</summary>
    public CultureInfo? Culture { get; init; }

    public TimeZoneInfo? LocalZone { get; init; }

    /// <summary>The player's two-letter language; null keeps the machine's.</summary>
    public string? SystemLanguage { get; init; }

    /// <summary>Seed of the engine's random source; null seeds from the system.</summary>
    public int? Seed { get; init; }

    /// <summary>Wall-clock start for a manual clock; null uses the system clock.</summary>
    public DateTime? StartUtc { get; init; }

    /// <summary>The manual wall clock moves on with each step by the frame's real delta.</summary>
    public bool ClockFollowsFrames { get; init; } = true;

    public float FixedDelta { get; init; } = 1f / 60f;

    public bool Development { get; init; }

    /// <summary>Start from an empty data folder (deletes the store and save files in it).</summary>
    public bool Reset { get; init; }

    public bool RethrowExceptions { get; init; }

    public bool LogToConsole { get; init; }

    public bool LogToFile { get; init; }

    public int ScreenWidth { get; init; } = UI.Canvas.ReferenceWidth;

    public int ScreenHeight { get; init; } = UI.Canvas.ReferenceHeight;
}
