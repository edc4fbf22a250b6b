using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Engine;

/// <summary>
/// Everything one running game knows: the host creates it and owns it, and the engine's static
/// names read it through <see cref="Current"/>. Two contexts on two threads are two games that
/// share nothing but the process.
/// </summary>
public sealed class EngineContext
{
    // Flows with the work a game starts (awaits, Task.Run, timers); mirrored into a thread static
    // because the frame reads it thousands of times and a thread static costs next to nothing.
    private static readonly AsyncLocal<EngineContext?> s_flow = new(static change => t_current = change.CurrentValue);

    [ThreadStatic]
    private static EngineContext? t_current;

    private static readonly Lazy<EngineContext> s_default = new(static () => new EngineContext("default"));
    private static int s_slotCount;

    private readonly object _slotLock = new();
    private object?[] _slots = new object?[Math.Max(64, Volatile.Read(ref s_slotCount))];

    public EngineContext(string? name = null)
    {
        Name = name ?? "engine";
        Time = new TimeState();
        World = new WorldState(this);
        Scenes = new SceneState(this);
        Application = new ApplicationState(Dumbwaiter.Engine.Application.Identity);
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

    /// <summary>The context of the game running on this thread; code outside any game shares a default one.</summary>
    public static EngineContext Current => t_current ?? s_default.Value;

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
        if (!ReferenceEquals(t_current, this) || !ReferenceEquals(s_flow.Value, this))
        {
            s_flow.Value = this;
        }
    }

    /// <summary>Leaves the calling thread without a context (it falls back to the default).</summary>
    public static void ClearCurrent()
    {
        if (s_flow.Value is not null)
        {
            s_flow.Value = null;
        }
    }

    internal static int AllocateSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    internal ContextCell<T> Cell<T>(int slot, Func<T>? initial)
    {
        object?[] slots = _slots;
        if ((uint)slot < (uint)slots.Length && slots[slot] is { } found)
        {
            return System.Runtime.CompilerServices.Unsafe.As<ContextCell<T>>(found);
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
