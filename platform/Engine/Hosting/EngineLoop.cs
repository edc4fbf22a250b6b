using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Dumbwaiter.Engine.Hosting;

/// <summary>
/// The frame loop shared by the headless and the desktop hosts. Each loop steps its own game (an
/// <see cref="EngineContext"/>, fresh as a new process would be) and makes it current on the
/// thread it runs on, so several loops live side by side.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    private readonly EngineContext _context;
    private bool _disposed;

    /// <param name="options">How the game starts.</param>
    /// <param name="context">The game's context, owned by the host; a new one when null.</param>
    public EngineLoop(HostOptions options, EngineContext? context = null)
    {
        _context = context ?? new EngineContext();
        _context.MakeCurrent();
        Options = options;

        World.RethrowExceptions = options.RethrowExceptions;
        Debug.WriteToConsole = options.LogToConsole;
        if (options.Culture is not null)
        {
            Clock.UseCulture(options.Culture);
        }

        Clock.LocalZone = options.LocalZone ?? TimeZoneInfo.Local;
        if (options.StartUtc is { } start)
        {
            ManualClock = new ManualClock(start);
            Clock.Source = ManualClock;
        }
        else
        {
            Clock.Source = new SystemClock();
        }

        if (options.Seed is { } seed)
        {
            Rng.Seed(seed);
        }

        Application.IsDebugBuild = options.Development;
        Application.SystemLanguage = options.SystemLanguage ?? Application.MachineLanguage;
        Application.PersistentDataPath = options.DataPath ?? Application.DefaultDataPath();
        Directory.CreateDirectory(Application.PersistentDataPath);
        string[] removed = options.Reset ? ClearDataFolder(Application.PersistentDataPath) : [];
        if (options.LogToFile)
        {
            Debug.SetLogFile(Path.Combine(Application.PersistentDataPath, Application.Identity.LogFileName));
        }

        if (options.Reset)
        {
            Debug.Log(removed.Length == 0
                ? "Reset: " + Application.PersistentDataPath + " held no data to remove"
                : "Reset: removed " + string.Join(", ", removed) + " from " + Application.PersistentDataPath);
        }

        Screen.Configure(options.ScreenWidth, options.ScreenHeight);
        PlayerPrefs.Open(Application.PersistentDataPath);
        _context.MainThread.Bind();
    }

    public HostOptions Options { get; }

    /// <summary>The game this loop steps.</summary>
    public EngineContext Context => _context;

    /// <summary>The wall clock when the host was started with a fixed start time.</summary>
    public ManualClock? ManualClock { get; }

    public bool IsPaused => Application.IsPaused;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EngineContext context = _context;
        context.MakeCurrent();
        if (ManualClock is not null && Options.ClockFollowsFrames)
        {
            ManualClock.Advance(TimeSpan.FromSeconds(unscaledDelta));
        }

        context.Time.Advance(unscaledDelta);

        // Code awaiting inside the frame resumes on this game's queue, pumped each frame.
        MainThreadQueue mainThread = context.MainThread;
        SynchronizationContext? outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mainThread);
        try
        {
            mainThread.Pump();
            if (context.Input.GetKeyDown(KeyCode.Escape))
            {
                context.UiInput.Back();
            }

            context.Pointer.Dispatch();
            context.World.RunFrame();
            mainThread.Pump();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
            context.Input.EndFrame();
        }
    }

    /// <summary>The app goes to the background: focus lost, then paused.</summary>
    public void Pause()
    {
        _context.MakeCurrent();
        if (Application.IsPaused)
        {
            return;
        }

        SetFocus(false);
        Application.IsPaused = true;
        AudioListener.ApplicationPaused = true;
        World.Broadcast(static c => c.CallPause(true));
    }

    /// <summary>The app comes back: resumed, then focused.</summary>
    public void Resume()
    {
        _context.MakeCurrent();
        if (!Application.IsPaused)
        {
            return;
        }

        Application.IsPaused = false;
        AudioListener.ApplicationPaused = false;
        World.Broadcast(static c => c.CallPause(false));
        SetFocus(true);
    }

    public void SetFocus(bool focused)
    {
        _context.MakeCurrent();
        if (Application.IsFocused == focused)
        {
            return;
        }

        Application.IsFocused = focused;
        World.Broadcast(focused ? static c => c.CallFocus(true) : static c => c.CallFocus(false));
    }

    /// <summary>The quit path: every component hears it, then the key-value store is written.</summary>
    public void Quit()
    {
        _context.MakeCurrent();
        World.Broadcast(static c => c.CallQuit());
        PlayerPrefs.Save();
        Application.QuitRequested ??= 0;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _context.MakeCurrent();
        PlayerPrefs.WaitForWrites();
        Debug.SetLogFile(null);
        _context.Retire();
    }

    // Returns the names of the files removed: only the game's own (logs and everything else stay).
    private static string[] ClearDataFolder(string folder)
    {
        var removed = new List<string>();
        foreach (string file in Directory.GetFiles(folder))
        {
            if (ResetFiles.IsGameFile(Path.GetFileName(file)))
            {
                File.Delete(file);
                removed.Add(Path.GetFileName(file));
            }
        }

        removed.Sort(StringComparer.Ordinal);
        return removed.ToArray();
    }
}
