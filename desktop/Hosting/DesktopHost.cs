using System.Diagnostics;
using System.Globalization;
using Dumbwaiter.Desktop.Audio;
using Dumbwaiter.Desktop.Rendering;
using Dumbwaiter.Desktop.Typesetting;
using Dumbwaiter.Engine;
using Debug = Dumbwaiter.Engine.Debug;
using Dumbwaiter.Engine.Audio;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// The window around the engine: the same frame loop as the headless host, with a capped delta,
/// window events turned into focus, pause and quit, input fed before each step and the scene drawn
/// after it. Whatever ends the run (closing, Ctrl+C, SIGTERM, --frames, the game's own quit), the
/// quit path runs so the store is written.
/// </summary>
internal sealed class DesktopHost
{
    /// <summary>Longest frame the game is told about; longer gaps are the game's catch-up business.</summary>
    public const float MaxDelta = 0.1f;

    private readonly CommandLineOptions _options;
    private readonly RaylibWindow _window;
    private readonly Task<SpriteCache> _painting;

    /// <param name="window">Opened hidden while the start was checked; shown here, closed when the run ends.</param>
    /// <param name="painting">The pictures, painted and packed into their atlas on other cores meanwhile.</param>
    public DesktopHost(CommandLineOptions options, RaylibWindow window, Task<SpriteCache> painting)
    {
        _options = options;
        _window = window;
        _painting = painting;
    }

    /// <summary>Runs until quit; returns the process exit code.</summary>
    public int Run()
    {
        using RaylibWindow window = _window;
        using var signals = new QuitSignals();
        using var engine = new EngineLoop(new HostOptions
        {
            DataPath = _options.DataDir,
            Development = _options.Development,
            Reset = _options.Reset,
            LogToConsole = true,
            LogToFile = true,
        });
        Application.LaunchUrls = true;
        DesktopNotifier.Install(Application.PersistentDataPath);
        Debug.Log("Dumbwaiter " + Application.Version + ": data in " + Application.PersistentDataPath);

        Clipboard.Backend = new RaylibClipboard();
        Raylib.SetTargetFPS(_options.Uncapped ? 0 : Application.TargetFrameRate);
        // The sound device (a sound server to reach, on many desktops) opens on another core meanwhile.
        Task<(IAudioBackend, IDisposable?)> opening = Task.Run(() => (RaylibAudioBackend.Open(out IDisposable? owned), owned));
        using var fonts = new FontLibrary(FontLibrary.CandidatesFromEnvironment());
        using var renderer = new RaylibRenderer(fonts, _painting.Result);
        (IAudioBackend audio, IDisposable? ownedAudio) = opening.Result;
        AudioListener.Backend = audio;
        window.Resized += box =>
        {
            renderer.OnScaleChanged();
            LogWindow(box);
        };
        LogWindow(window.Letterbox);

        BenchRecorder? bench = BenchRecorder.For(_options);
        SceneManager.LoadScene(DesktopScenes.RegisterAll(_options));
        renderer.PrepareInBackground(window.Letterbox.Scale);

        if (_options.Development)
        {
            var tools = new GameObject("DevelopmentKeys");
            tools.AddComponent<Morla.Ads.DevelopmentKeys>();
            GameObject.DontDestroyOnLoad(tools);
        }

        RaylibWindow.Show();
        var input = new DesktopInput();
        var drawRate = new DrawRate();
        MemoryLog? memoryLog = _options.Development || _options.Bench ? new MemoryLog(() => renderer.TextureSummary) : null;
        bool wasFocused = true;
        int frames = 0;
        string reason = "window closed";
        try
        {
            while (true)
            {
                if (signals.Received is { } signal)
                {
                    reason = signal;
                    break;
                }

                if (window.CloseRequested)
                {
                    break;
                }

                if (window.IsMinimized)
                {
                    // Minimised: the game is paused and does not tick until it is restored.
                    engine.Pause();
                    RaylibWindow.IdleWait();
                    continue;
                }

                engine.Resume();
                bool focused = window.IsFocused;
                if (focused != wasFocused)
                {
                    engine.SetFocus(focused);
                    wasFocused = focused;
                }

                // A run of a set number of frames (scripts, tests) draws them all at the full rate.
                drawRate.Apply(focused || _options.Frames is not null, uncapped: _options.Uncapped);

                float delta = frames == 0 ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), drawRate.LongestFrame(MaxDelta));
                long allThreads = bench is null ? 0 : GC.GetTotalAllocatedBytes(precise: true);
                long stepAllocated = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                input.Feed(window);
                if (Input.GetKeyDown(ScreenReport.Key))
                {
                    ScreenReport.Log(window.Letterbox.CanvasWidth, window.Letterbox.CanvasHeight);
                }

                int steps = DrawRate.GameSteps(delta);
                for (int i = 0; i < steps; i++)
                {
                    engine.Step(delta / steps);
                }

                if (frames == 0)
                {
                    // The first frame's fonts and the atlas are made before it is drawn.
                    renderer.Prepare(window.Letterbox.Scale);
                }
                (audio as RaylibAudioBackend)?.Update();
                long t1 = Stopwatch.GetTimestamp();
                window.BeginFrame();
                long drawAllocated = GC.GetAllocatedBytesForCurrentThread();
                stepAllocated = drawAllocated - stepAllocated;
                renderer.DrawScene(window.Letterbox.Scale, window.Letterbox.CanvasHeight, window.Area);
                long t2 = Stopwatch.GetTimestamp();
                drawAllocated = GC.GetAllocatedBytesForCurrentThread() - drawAllocated;
                window.EndFrame();
                drawRate.Wait();
                long t3 = Stopwatch.GetTimestamp();
                allThreads = bench is null ? 0 : GC.GetTotalAllocatedBytes(precise: true) - allThreads;
                frames++;
                if (frames == 1)
                {
                    // Read once the frame is on the screen, so the figure costs the frame nothing.
                    Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Window: first frame shown {ProcessClock.SinceStart().TotalSeconds:0.00} s after the process started"));
                }
                bench?.Record(t1 - t0, t2 - t1, t3 - t0, stepAllocated, drawAllocated, allThreads, renderer.DrawCalls);
                memoryLog?.Tick();
                ScratchMemory.TrimNowAndThen();

                if (Application.QuitRequested is not null)
                {
                    reason = "the game quit";
                    break;
                }

                if (_options.Frames is { } limit && frames >= limit)
                {
                    reason = limit + " frames";
                    break;
                }
            }

            if (_options.ScreenshotPath is { } path)
            {
                window.SaveFrame(path, area => renderer.DrawScene(window.Letterbox.Scale, window.Letterbox.CanvasHeight, area));
                Debug.Log("Screenshot saved to " + path);
            }

            bench?.Report(window.Letterbox);
        }
        finally
        {
            Debug.Log("Quitting (" + reason + ") after " + frames + " frames");
            engine.Quit();
            AudioListener.Backend = null;
            ownedAudio?.Dispose();
        }

        return Application.QuitRequested ?? 0;
    }

    private static void LogWindow(Letterbox box) => Debug.Log(string.Create(
        CultureInfo.InvariantCulture,
        $"Window: canvas scale {box.Scale:0.####} at {box.OffsetX},{box.OffsetY} px, {box.Width}x{box.Height} px"));
}
