using System.Diagnostics;
using System.Globalization;
using Dumbwaiter.Desktop.Audio;
using Dumbwaiter.Desktop.Rendering;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;
using Raylib_cs;
using Debug = Dumbwaiter.Services.Debug;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// The window's frames, one at a time: quit and window events, input, the engine's steps at a
/// capped delta, the draw and the frame's timings. It says when the run should end, and why.
/// </summary>
internal sealed class DesktopFrameLoop
{
    private readonly CommandLineOptions _options;
    private readonly RaylibWindow _window;
    private readonly QuitSignals _signals;
    private readonly EngineLoop _engine;
    private readonly RaylibRenderer _renderer;
    private readonly IAudioBackend _audio;
    private readonly BenchRecorder? _bench;
    private readonly DesktopInput _input = new();
    private readonly DrawRate _drawRate = new();
    private readonly MemoryLog? _memoryLog;
    private bool _wasFocused = true;

    public DesktopFrameLoop(CommandLineOptions options, RaylibWindow window, QuitSignals signals, EngineLoop engine, RaylibRenderer renderer, IAudioBackend audio, BenchRecorder? bench)
    {
        _options = options;
        _window = window;
        _signals = signals;
        _engine = engine;
        _renderer = renderer;
        _audio = audio;
        _bench = bench;
        _memoryLog = options.Development || options.Bench ? new MemoryLog(() => renderer.TextureSummary) : null;
    }

    /// <summary>Frames drawn so far.</summary>
    public int Frames { get; private set; }

    /// <summary>What ended the run, for the quit line.</summary>
    public string Reason { get; private set; } = "window closed";

    /// <summary>Runs one frame (or waits out a minimised one); false when the run is to end.</summary>
    public bool RunFrame()
    {
        if (_signals.Received is { } signal)
        {
            Reason = signal;
            return false;
        }

        if (_window.CloseRequested)
        {
            return false;
        }

        if (_window.IsMinimized)
        {
            // Minimised: the game is paused and does not tick until it is restored.
            _engine.Pause();
            RaylibWindow.IdleWait();
            return true;
        }

        _engine.Resume();
        bool focused = _window.IsFocused;
        if (focused != _wasFocused)
        {
            _engine.SetFocus(focused);
            _wasFocused = focused;
        }

        // A run of a set number of frames (scripts, tests) draws them all at the full rate.
        _drawRate.Apply(focused || _options.Frames is not null, uncapped: _options.Uncapped);

        float delta = Frames == 0 ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), _drawRate.LongestFrame(DesktopHost.MaxDelta));
        long allThreads = _bench is null ? 0 : GC.GetTotalAllocatedBytes(precise: true);
        long stepAllocated = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        _input.Feed(_window);
        if (Input.GetKeyDown(ScreenReport.Key))
        {
            ScreenReport.Log(_window.Letterbox.CanvasWidth, _window.Letterbox.CanvasHeight);
        }

        int steps = DrawRate.GameSteps(delta);
        for (int i = 0; i < steps; i++)
        {
            _engine.Step(delta / steps);
        }

        if (Frames == 0)
        {
            // The first frame's fonts and the atlas are made before it is drawn.
            _renderer.Prepare(_window.Letterbox.Scale);
        }

        (_audio as RaylibAudioBackend)?.Update();
        long t1 = Stopwatch.GetTimestamp();
        _window.BeginFrame();
        long drawAllocated = GC.GetAllocatedBytesForCurrentThread();
        stepAllocated = drawAllocated - stepAllocated;
        _renderer.DrawScene(_window.Letterbox.Scale, _window.Letterbox.CanvasHeight, _window.Area);
        long t2 = Stopwatch.GetTimestamp();
        drawAllocated = GC.GetAllocatedBytesForCurrentThread() - drawAllocated;
        _window.EndFrame();
        _drawRate.Wait();
        long t3 = Stopwatch.GetTimestamp();
        allThreads = _bench is null ? 0 : GC.GetTotalAllocatedBytes(precise: true) - allThreads;
        Frames++;
        if (Frames == 1)
        {
            // Read once the frame is on the screen, so the figure costs the frame nothing.
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Window: first frame shown {ProcessClock.SinceStart().TotalSeconds:0.00} s after the process started"));
        }

        _bench?.Record(t1 - t0, t2 - t1, t3 - t0, stepAllocated, drawAllocated, allThreads, _renderer.DrawCalls);
        _memoryLog?.Tick();
        ScratchMemory.TrimNowAndThen();

        if (Application.QuitRequested is not null)
        {
            Reason = "the game quit";
            return false;
        }

        if (_options.Frames is { } limit && Frames >= limit)
        {
            Reason = limit + " frames";
            return false;
        }

        return true;
    }

    /// <summary>After the last frame: the screenshot asked for and the bench's report.</summary>
    public void Finish()
    {
        if (_options.ScreenshotPath is { } path)
        {
            _window.SaveFrame(path, area => _renderer.DrawScene(_window.Letterbox.Scale, _window.Letterbox.CanvasHeight, area));
            Debug.Log("Screenshot saved to " + path);
        }

        _bench?.Report(_window.Letterbox);
    }
}
