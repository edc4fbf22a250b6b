using System.Globalization;
using Dumbwaiter.Desktop.Audio;
using Dumbwaiter.Desktop.Rendering;
using Dumbwaiter.Desktop.Typesetting;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;
using Raylib_cs;
using Debug = Dumbwaiter.Services.Debug;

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

    /// <summary>The game this window runs: its engine state, current on the window's thread while it steps.</summary>
    public EngineContext Context { get; } = new("desktop");

    /// <summary>Runs until quit; returns the process exit code.</summary>
    public int Run()
    {
        using RaylibWindow window = _window;
        using var signals = new QuitSignals();
        using EngineLoop engine = StartEngine();

        // The sound device (a sound server to reach, on many desktops) opens on another core meanwhile.
        Task<(IAudioBackend, IDisposable?)> opening = Task.Run(() => (RaylibAudioBackend.Open(out IDisposable? owned), owned));
        using var fonts = new FontLibrary(FontLibrary.CandidatesFromEnvironment());
        using var renderer = new RaylibRenderer(fonts, _painting.Result);
        (IAudioBackend audio, IDisposable? ownedAudio) = opening.Result;
        DesktopFrameLoop frames = StartGame(window, signals, engine, renderer, audio);
        try
        {
            while (frames.RunFrame())
            {
            }

            frames.Finish();
        }
        finally
        {
            Shutdown(engine, frames, ownedAudio);
        }

        return Application.QuitRequested ?? 0;
    }

    /// <summary>The engine on the data folder, with the desktop's links, notifications, clipboard and frame rate.</summary>
    private EngineLoop StartEngine()
    {
        var engine = new EngineLoop(new HostOptions
        {
            DataPath = _options.DataDir,
            Development = _options.Development,
            Reset = _options.Reset,
            LogToConsole = true,
            LogToFile = true,
        }, Context);
        try
        {
            Application.LaunchUrls = true;
            DesktopNotifier.Install(Application.PersistentDataPath);
            Debug.Log("Dumbwaiter " + Application.Version + ": data in " + Application.PersistentDataPath);

            Clipboard.Backend = new RaylibClipboard();
            Raylib.SetTargetFPS(_options.Uncapped ? 0 : Application.TargetFrameRate);
            return engine;
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    /// <summary>Sound and the first scene in place, the window shown; the frames are ready to run.</summary>
    private DesktopFrameLoop StartGame(RaylibWindow window, QuitSignals signals, EngineLoop engine, RaylibRenderer renderer, IAudioBackend audio)
    {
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
            tools.AddComponent<Morla.Ads.Testing.DevelopmentKeys>();
            GameObject.DontDestroyOnLoad(tools);
        }

        RaylibWindow.Show();
        return new DesktopFrameLoop(_options, window, signals, engine, renderer, audio, bench);
    }

    /// <summary>However the run ended, the quit path runs so the store is written, then the sound device closes.</summary>
    private static void Shutdown(EngineLoop engine, DesktopFrameLoop frames, IDisposable? ownedAudio)
    {
        Debug.Log("Quitting (" + frames.Reason + ") after " + frames.Frames + " frames");
        engine.Quit();
        AudioListener.Backend = null;
        ownedAudio?.Dispose();
    }

    private static void LogWindow(Letterbox box) => Debug.Log(string.Create(
        CultureInfo.InvariantCulture,
        $"Window: canvas scale {box.Scale:0.####} at {box.OffsetX},{box.OffsetY} px, {box.Width}x{box.Height} px"));
}
