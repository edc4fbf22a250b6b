namespace Morla.Core;

/// <summary>
/// A result that is assigned once, by hand or by a function run on the thread pool. Callbacks are
/// delivered on the main thread through <see cref="Dispatcher"/>, each at most once.
/// </summary>
public sealed class Future<T> : IFuture<T>
{
    private readonly object _callbackLock = new();
    private readonly List<FutureCallback<T>> _successCallbacks = new();
    private readonly List<FutureCallback<T>> _errorCallbacks = new();
    private int _state = (int)FutureState.Pending;
    private T _value = default!;
    private Exception? _error;

    public FutureState state => (FutureState)Volatile.Read(ref _state);

    public T value => state == FutureState.Success
        ? _value
        : throw new InvalidOperationException("value is not available unless state is Success.");

    public Exception error => state == FutureState.Error
        ? _error!
        : throw new InvalidOperationException("error is not available unless state is Error.");

    /// <summary>Delivered now after success, dropped after an error, otherwise kept (once) for the success.</summary>
    public IFuture<T> OnSuccess(FutureCallback<T> callback)
    {
        FutureState current;
        lock (_callbackLock)
        {
            current = state;
            if (current is FutureState.Pending or FutureState.Processing)
            {
                AddOnce(_successCallbacks, callback);
            }
        }

        if (current == FutureState.Success)
        {
            DeliverNow(callback);
        }

        return this;
    }

    /// <summary>Delivered now after an error, dropped after success, otherwise kept (once) for the error.</summary>
    public IFuture<T> OnError(FutureCallback<T> callback)
    {
        FutureState current;
        lock (_callbackLock)
        {
            current = state;
            if (current is FutureState.Pending or FutureState.Processing)
            {
                AddOnce(_errorCallbacks, callback);
            }
        }

        if (current == FutureState.Error)
        {
            DeliverNow(callback);
        }

        return this;
    }

    /// <summary>Delivered now once complete, otherwise kept (once) for either outcome.</summary>
    public IFuture<T> OnComplete(FutureCallback<T> callback)
    {
        FutureState current;
        lock (_callbackLock)
        {
            current = state;
            if (current is FutureState.Pending or FutureState.Processing)
            {
                AddOnce(_successCallbacks, callback);
                AddOnce(_errorCallbacks, callback);
            }
        }

        if (current is FutureState.Success or FutureState.Error)
        {
            DeliverNow(callback);
        }

        return this;
    }

    /// <summary>Runs <paramref name="function"/> on a thread-pool worker and completes with its result or exception.</summary>
    public IFuture<T> Process(Func<T> function)
    {
        if (!TryLeavePending())
        {
            throw new InvalidOperationException("Cannot process a future that isn't in the Pending state.");
        }

        ThreadPool.QueueUserWorkItem(_ =>
        {
            T result;
            try
            {
                result = function();
            }
            catch (Exception e)
            {
                FlagError(e);
                return;
            }

            FlagSuccess(result);
        });
        return this;
    }

    public void Assign(T value)
    {
        if (!TryLeavePending())
        {
            throw new InvalidOperationException("Cannot assign a value to a future that isn't in the Pending state.");
        }

        FlagSuccess(value);
    }

    public void Fail(Exception error)
    {
        if (!TryLeavePending())
        {
            throw new InvalidOperationException("Cannot fail future that isn't in the Pending state.");
        }

        FlagError(error);
    }

    // Claims the future so a racing Assign, Fail or Process cannot complete it a second time.
    private bool TryLeavePending() =>
        Interlocked.CompareExchange(ref _state, (int)FutureState.Processing, (int)FutureState.Pending) == (int)FutureState.Pending;

    private static void AddOnce(List<FutureCallback<T>> list, FutureCallback<T> callback)
    {
        if (!list.Contains(callback))
        {
            list.Add(callback);
        }
    }

    private void DeliverNow(FutureCallback<T> callback)
    {
        if (Dispatcher.isMainThread)
        {
            callback(this);
        }
        else
        {
            Dispatcher.InvokeAsync(() => callback(this));
        }
    }

    private void FlagSuccess(T value)
    {
        _value = value;
        _error = null;
        Volatile.Write(ref _state, (int)FutureState.Success);
        Dispatcher.InvokeAsync(() => FlushCallbacks(_successCallbacks));
    }

    private void FlagError(Exception error)
    {
        _value = default!;
        _error = error;
        Volatile.Write(ref _state, (int)FutureState.Error);
        Dispatcher.InvokeAsync(() => FlushCallbacks(_errorCallbacks));
    }

    private void FlushCallbacks(List<FutureCallback<T>> list)
    {
        FutureCallback<T>[] toRun;
        lock (_callbackLock)
        {
            toRun = list.ToArray();
            _successCallbacks.Clear();
            _errorCallbacks.Clear();
        }

        foreach (FutureCallback<T> callback in toRun)
        {
            callback(this);
        }
    }
}
