using System.Runtime.CompilerServices;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Dumbwaiter.Engine.Context;

/// <summary>
/// Everything one running game knows: the host creates it and owns it, and the engine's static
/// names read it through <see cref="Current"/>. Two contexts on two threads are two games that
/// share nothing but the process.
/// </summary>
/// <remarks>
/// While one game is all the process runs (the window, a bench, one test after another), every
/// thread reads that game through a plain static, as before there were contexts: a thread-static
/// read costs a call here, and the frame's components make thousands. From the moment two games
/// are live at once, each thread reads its own for the rest of the process.
/// </remarks>
public sealed class EngineContext
{
    // Flows with the work a game starts (awaits, Task.Run, timers); mirrored into a thread static
    // for the threads of a process that runs several games.
    private static readonly AsyncLocal<EngineContext?> s_flow = new(static change => t_current = change.CurrentValue);
    private static readonly object s_liveLock = new();

    // The one live game while it is alone; null once two were live at once, or while none is.
    private static EngineContext? s_alone;
    private static EngineContext? s_live;
    private static bool s_several;

    [ThreadStatic]
    private static EngineContext? t_current;

    private static readonly Lazy<EngineContext> s_default = new(static () => new EngineContext("default"));
    private static int s_slotCount;

    private readonly object _slotLock = new();
    private bool _retired;
    private object?[] _slots = new object?[Math.Max(64, Volatile.Read(ref s_slotCount))];

    public EngineContext(string? name = null)
    {
        Name = name ?? "engine";
        Time = new TimeState();
        World = new WorldState(this);
        Scenes = new SceneState(this);
        Application = new ApplicationState(Dumbwaiter.Services.Application.Identity);
        MainThread = new MainThreadQueue(World);
        Log = new LogState();
        Clock = new ClockState();
        TrustedClock = new TrustedClockState(Clock);
        Rng = new RngState();
        PlayerPrefs = new PlayerPrefsStore();
        Resources = new ResourceCache();
        Screen = new ScreenState();
        SystemInfo = new SystemInfoState();
        Input = new InputState();
        Canvases = new CanvasRegistry();
        UiInput = new UiInputState(this);
        Pointer = new PointerState(UiInput);
        Audio = new AudioState();
        AudioLog = new AudioLogState();
    }

    /// <summary>
    /// The context of the game running on this thread; code outside any game shares a default one
    /// (or, while one game is all the process runs, sees that one).
    /// </summary>
    public static EngineContext Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => s_alone ?? OfThisThread();
    }

    /// <summary>True when this thread (or the work that started it) belongs to a game.</summary>
    public static bool HasCurrent => t_current is not null;

    public string Name { get; }

    /// <summary>The frame time.</summary>
    public TimeState Time { get; }

    /// <summary>The objects, their lifecycle, routines and timed calls.</summary>
    internal WorldState World { get; }

    /// <summary>The registered scenes and the active one.</summary>
    public SceneState Scenes { get; }

    /// <summary>Names, folders, focus, pause and the quit request.</summary>
    public ApplicationState Application { get; }

    /// <summary>The work queued for the game's own thread.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The log: console, file and the capture tests read.</summary>
    public LogState Log { get; }

    /// <summary>The wall clock and local zone.</summary>
    public ClockState Clock { get; }

    /// <summary>"Now" that never goes back.</summary>
    public TrustedClockState TrustedClock { get; }

    /// <summary>The random source.</summary>
    public RngState Rng { get; }

    /// <summary>The key-value store in the data folder.</summary>
    public PlayerPrefsStore PlayerPrefs { get; }

    /// <summary>Authored settings loaded once.</summary>
    public ResourceCache Resources { get; }

    public ScreenState Screen { get; }

    public SystemInfoState SystemInfo { get; }

    /// <summary>Keys held and pressed this frame.</summary>
    public InputState Input { get; }

    /// <summary>The live canvases, sorted.</summary>
    public CanvasRegistry Canvases { get; }

    /// <summary>Hit-testing, taps, drags and the back key.</summary>
    public UiInputState UiInput { get; }

    /// <summary>The pointer events the host queued for the next step.</summary>
    public PointerState Pointer { get; }

    /// <summary>Global pause and volume, and the sound backend.</summary>
    public AudioState Audio { get; }

    /// <summary>Every clip started.</summary>
    public AudioLogState AudioLog { get; }

    /// <summary>
    /// Makes this the context of the calling thread and of the work it starts from here on. Cheap when
    /// it already is: the frame loop calls it every step.
    /// </summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(s_live, this) && !Volatile.Read(ref s_several))
        {
            Join();
        }

        if (!ReferenceEquals(t_current, this) || !ReferenceEquals(s_flow.Value, this))
        {
            s_flow.Value = this;
        }
    }

    /// <summary>Leaves the calling thread without a context (it falls back to the default, or to a game running alone).</summary>
    public static void ClearCurrent()
    {
        if (s_flow.Value is not null)
        {
            s_flow.Value = null;
        }
    }

    /// <summary>The game is over (its loop was disposed): another may run alone after it.</summary>
    internal void Retire()
    {
        lock (s_liveLock)
        {
            _retired = true;
            if (ReferenceEquals(s_live, this))
            {
                s_live = null;
                Volatile.Write(ref s_alone, null);
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static EngineContext OfThisThread() => t_current ?? s_default.Value;

    private void Join()
    {
        lock (s_liveLock)
        {
            if (s_several || ReferenceEquals(s_live, this))
            {
                return;
            }

            if (s_live is null && !_retired)
            {
                s_live = this;
                Volatile.Write(ref s_alone, this);
                return;
            }

            // A second game while one runs (or a finished one made current again): each thread reads its own from now on.
            Volatile.Write(ref s_alone, null);
            Volatile.Write(ref s_several, true);
        }
    }

    internal static int AllocateSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    internal ContextCell<T> Cell<T>(int slot, Func<T>? initial)
    {
        object?[] slots = _slots;
        if ((uint)slot < (uint)slots.Length && slots[slot] is { } found)
        {
            return Unsafe.As<ContextCell<T>>(found);
        }

        return CreateCell(slot, initial);
    }

    private ContextCell<T> CreateCell<T>(int slot, Func<T>? initial)
    {
        lock (_slotLock)
        {
            object?[] slots = _slots;
            if (slot >= slots.Length)
            {
                Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
            }

            if (slots[slot] is not ContextCell<T> cell)
            {
                cell = new ContextCell<T>(initial is null ? default! : initial());
                slots[slot] = cell;
            }

            // Published last, so a reader on another thread never sees a half-filled array.
            Volatile.Write(ref _slots, slots);
            return cell;
        }
    }
}

/// <summary>One context's copy of a <see cref="ContextLocal{T}"/>.</summary>
internal sealed class ContextCell<T>(T value)
{
    public T Value = value;
}
