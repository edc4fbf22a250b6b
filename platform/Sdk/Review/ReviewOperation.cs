using Dumbwaiter.Engine;

namespace Dumbwaiter.Sdk.Review;

/// <summary>A review step that finishes on a later frame; a routine yields it to wait.</summary>
public sealed class ReviewOperation<T> : CustomYieldInstruction
    where T : class
{
    private readonly Func<bool> _isDone;

    internal ReviewOperation(Func<bool> isDone) => _isDone = isDone;

    public bool IsDone => _isDone();

    public ReviewErrorCode Error { get; internal set; }

    public T? Result { get; internal set; }

    public override bool KeepWaiting => !IsDone;

    public T? GetResult() => Result;
}
