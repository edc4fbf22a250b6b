namespace Dumbwaiter.Engine.Context;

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
    }

    /// <summary>The context of the game running on this thread; code outside any game shares a default one.</summary>
    public static EngineContext Current => t_current ?? s_default.Value;

    /// <summary>True when this thread (or the work that started it) belongs to a game.</summary>
    public static bool HasCurrent => t_current is not null;

    public string Name { get; }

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
