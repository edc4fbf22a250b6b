using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Dumbwaiter.Engine.Hosting;

/// <summary>
/// The frame loop shared by the headless and the desktop hosts. One is live at a time; creating
/// one resets every engine static, as starting a new process would.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    private static EngineLoop? s_current;
    private bool _disposed;

    public EngineLoop(HostOptions options)
    {
        s_current?.Dispose();
        s_current = this;
        Options = options;

        ResetStatics();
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
        MainThread.Bind();
    }

    public HostOptions Options { get; }

    /// <summary>The wall clock when the host was started with a fixed start time.</summary>
    public ManualClock? ManualClock { get; }

    public bool IsPaused => Application.IsPaused;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (ManualClock is not null && Options.ClockFollowsFrames)
        {
            ManualClock.Advance(TimeSpan.FromSeconds(unscaledDelta));
        }

        Time.Advance(unscaledDelta);

        // Code awaiting inside the frame resumes on this context, pumped each frame.
        SynchronizationContext? outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            MainThread.Pump();
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                UiInput.Back();
            }

            PointerInput.Dispatch();
            World.RunFrame();
            MainThread.Pump();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
            Input.EndFrame();
        }
    }

    /// <summary>The app goes to the background: focus lost, then paused.</summary>
    public void Pause()
    {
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
        PlayerPrefs.WaitForWrites();
        Debug.SetLogFile(null);
        ResetStatics();
        if (s_current == this)
        {
            s_current = null;
        }
    }

    private static void ResetStatics()
    {
        World.Reset();
        Time.Reset();
        SceneManager.Reset();
        Input.Reset();
        MainThread.Clear();
        Application.ResetForHost();
        Resources.ClearCache();
        Canvas.ResetAll();
        UiInput.Reset();
        PointerInput.Reset();
        AudioListener.Reset();
        AudioLog.Clear();
        SystemInfo.Reset();
        Debug.ClearCapture();
        EngineStatics.RunResets();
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
