namespace Dumbwaiter.Services;

/// <summary>
/// Writes on a worker thread so the frame does not wait for the disk. Only the newest content
/// waits for the worker: a fast-forward that saves faster than the disk writes skips the stale
/// ones. A write that throws goes to the failure callback and the worker lives on for the next.
/// </summary>
/// <remarks>
/// Whether a worker is running is decided under the same lock the worker takes to see the queue
/// empty, so content handed over while the worker is finishing always gets a worker of its own.
/// </remarks>
public sealed class BackgroundWriter<T>
{
    private readonly object _lock = new();
    private readonly Action<T> _write;
    private readonly Action<T, Exception> _failed;
    private readonly Func<Action, Task> _start;
    private readonly Action _drain;
    private T _queued = default!;
    private bool _hasQueued;
    private bool _draining;
    private Task? _worker;

    /// <param name="write">Writes one content; runs on the worker thread.</param>
    /// <param name="failed">Told of a write that threw, on the worker thread; must not throw itself.</param>
    public BackgroundWriter(Action<T> write, Action<T, Exception> failed)
        : this(write, failed, Task.Run)
    {
    }

    /// <param name="start">Starts a worker running the action (tests step it by hand).</param>
    internal BackgroundWriter(Action<T> write, Action<T, Exception> failed, Func<Action, Task> start)
    {
        _write = write;
        _failed = failed;
        _start = start;
        _drain = Drain;
    }

    /// <summary>Hands <paramref name="content"/> to the worker, replacing any content still waiting for it.</summary>
    public void Enqueue(T content)
    {
        lock (_lock)
        {
            _queued = content;
            _hasQueued = true;
            if (!_draining)
            {
                _draining = true;
                _worker = _start(_drain);
            }
        }
    }

    /// <summary>Blocks until every content handed to the worker is written (or has failed).</summary>
    public void WaitForWrites()
    {
        Task? worker;
        lock (_lock)
        {
            worker = _worker;
        }

        worker?.Wait();
    }

    private void Drain()
    {
        while (true)
        {
            T content;
            lock (_lock)
            {
                if (!_hasQueued)
                {
                    _draining = false;
                    return;
                }

                content = _queued;
                _queued = default!;
                _hasQueued = false;
            }

            try
            {
                _write(content);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the worker lives on for the next write; the owner hears of it.
                _failed(content, e);
            }
        }
    }
}
