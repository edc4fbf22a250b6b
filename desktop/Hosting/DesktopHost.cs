using System.Diagnostics;
using System.Globalization;
using Dumbwaiter.Desktop.Art;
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

    public DesktopHost(CommandLineOptions options) => _options = options;

    /// <summary>Runs until quit; returns the process exit code.</summary>
    public int Run()
    {
        ScratchMemory.UseFewPools();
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
        Dumbwaiter.Platform.Notifications.LocalNotifications.Presenter = DesktopNotifier.Find();
        Debug.Log("Dumbwaiter " + Application.Version + ": data in " + Application.PersistentDataPath);

        // Painting needs no window: it runs on the other cores while the window opens.
        Task<PaintedPicture[]> painting = Task.Run(() => PaintedPicture.PaintAll(ArtKit.Names, RaylibRenderer.CustomPictures));
        using var window = new RaylibWindow(vsync: !_options.Bench);
        Clipboard.Backend = new RaylibClipboard();
        Raylib.SetTargetFPS(_options.Bench ? 0 : Application.TargetFrameRate);
        IAudioBackend audio = RaylibAudioBackend.Open(out IDisposable? ownedAudio);
        AudioListener.Backend = audio;
        using var fonts = new FontLibrary(FontLibrary.CandidatesFromEnvironment());
        using var renderer = new RaylibRenderer(fonts, painting.Result);
        window.Resized += box =>
        {
            renderer.OnScaleChanged();
            LogWindow(box);
        };
        LogWindow(window.Letterbox);

        BenchRecorder? bench = _options.Bench ? new BenchRecorder() : null;
        SceneManager.LoadScene(DesktopScenes.RegisterAll(_options));
        renderer.PrepareInBackground(window.Letterbox.Scale);

        if (_options.Development)
        {
            var tools = new GameObject("DevelopmentKeys");
            tools.AddComponent<Morla.Ads.DevelopmentKeys>();
            GameObject.DontDestroyOnLoad(tools);
        }

        var input = new DesktopInput();
        var drawRate = new DrawRate();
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
                drawRate.Apply(focused || _options.Frames is not null, uncapped: _options.Bench);

                float delta = frames == 0 ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), drawRate.LongestFrame(MaxDelta));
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
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                renderer.DrawScene(window.Letterbox.Scale, window.Letterbox.CanvasHeight, window.Area);
                long t2 = Stopwatch.GetTimestamp();
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                window.EndFrame();
                long t3 = Stopwatch.GetTimestamp();
                frames++;
                if (frames == 1)
                {
                    Debug.Log("Window: first frame shown");
                }
                bench?.Record(t1 - t0, t2 - t1, t3 - t0, allocated, renderer.DrawCalls);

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
