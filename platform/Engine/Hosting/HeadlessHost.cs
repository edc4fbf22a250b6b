using System.Globalization;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Services;

namespace Dumbwaiter.Engine.Hosting;

/// <summary>
/// Runs the engine without a window at a fixed delta: tests step frames, move the wall clock,
/// send the app to the background and back, and quit.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly EngineLoop _loop;
    private readonly string? _ownedFolder;

    public HeadlessHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        if (options.DataPath is null)
        {
            _ownedFolder = Path.Combine(Path.GetTempPath(), Application.Identity.DataFolderName.ToLowerInvariant() + "-test-" + Guid.NewGuid().ToString("N"));
        }

        Options = new HostOptions
        {
            DataPath = options.DataPath ?? _ownedFolder,
            Culture = options.Culture ?? CultureInfo.InvariantCulture,
            LocalZone = options.LocalZone ?? TimeZoneInfo.Utc,
            SystemLanguage = options.SystemLanguage ?? "en",
            Seed = options.Seed ?? 12345,
            StartUtc = options.StartUtc ?? new DateTime(2026, 1, 15, 12, 0, 0, DateTimeKind.Utc),
            ClockFollowsFrames = options.ClockFollowsFrames,
            FixedDelta = options.FixedDelta,
            Development = options.Development,
            Reset = options.Reset,
            RethrowExceptions = options.RethrowExceptions,
            LogToConsole = options.LogToConsole,
            LogToFile = options.LogToFile,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        };
        Context = new EngineContext("headless");
        _loop = new EngineLoop(Options, Context);
    }

    public HostOptions Options { get; }

    /// <summary>The game this host runs; its engine state is current on the thread that steps it.</summary>
    public EngineContext Context { get; }

    public EngineLoop Loop => _loop;

    public ManualClock Clock => _loop.ManualClock!;

    public string DataPath => Options.DataPath!;

    public float FixedDelta => Options.FixedDelta;

    public void Step() => _loop.Step(Options.FixedDelta);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(double seconds)
    {
        int frames = (int)Math.Ceiling((seconds / Options.FixedDelta) - 1e-6);
        Step(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        int frames = (int)Math.Ceiling(maxSeconds / Options.FixedDelta);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void SendToBackground() => _loop.Pause();

    /// <summary>Comes back after <paramref name="away"/> of wall-clock time spent in the background.</summary>
    public void ReturnFromBackground(TimeSpan away = default)
    {
        if (away > TimeSpan.Zero)
        {
            Clock.Advance(away);
            Context.Time.BackgroundSeconds += away.TotalSeconds;
        }

        _loop.Resume();
    }

    public void LoseFocus() => _loop.SetFocus(false);

    public void GainFocus() => _loop.SetFocus(true);

    public void Quit() => _loop.Quit();

    public void Dispose()
    {
        _loop.Dispose();
        if (_ownedFolder is not null)
        {
            try
            {
                Directory.Delete(_ownedFolder, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere; the temp folder is cleaned by the OS.
            }
        }
    }
}
