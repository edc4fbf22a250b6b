namespace Dumbwaiter.Engine.Context;

/// <summary>
/// A static that each <see cref="EngineContext"/> holds its own copy of: the field stays static
/// (so the names that read it do not change) while the value lives in the game that owns it.
/// A new context starts every one from <c>initial</c>, as a new process would.
/// </summary>
public sealed class ContextLocal<T>
{
    private readonly int _slot = EngineContext.AllocateSlot();
    private readonly Func<T>? _initial;

    public ContextLocal(Func<T>? initial = null)
    {
        _initial = initial;
    }

    /// <summary>The current context's value.</summary>
    public T Value
    {
        get => EngineContext.Current.Cell(_slot, _initial).Value;
        set => EngineContext.Current.Cell(_slot, _initial).Value = value;
    }

    /// <summary>The current context's value by reference, for counters and structs updated in place.</summary>
    public ref T Ref => ref EngineContext.Current.Cell(_slot, _initial).Value;

    /// <summary>The value as <paramref name="context"/> holds it.</summary>
    public ref T In(EngineContext context) => ref context.Cell(_slot, _initial).Value;
}
