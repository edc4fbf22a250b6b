using Dumbwaiter.Services;

namespace Dumbwaiter.Engine.Hosting;

/// <summary>
/// One game's main-thread work queue: <c>await</c> continuations and posts from worker threads
/// run on the game's own loop at the start of its next frame.
/// </summary>
public sealed class MainThreadQueue : SynchronizationContext
{
    private readonly object _lock = new();
    private readonly WorldState _world;
    private List<(SendOrPostCallback Callback, object? State)> _queue = new(32);
    private List<(SendOrPostCallback Callback, object? State)> _running = new(32);
    private int _threadId = Environment.CurrentManagedThreadId;

    // Read without the lock, so a frame with nothing posted takes none: a post it misses runs next frame.
    private volatile int _queued;

    internal MainThreadQueue(WorldState world)
    {
        _world = world;
    }

    /// <summary>True on the thread that steps this game.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>Queues <paramref name="action"/> for the game's thread; safe from any thread.</summary>
    public void Post(Action action) => Post(static state => ((Action)state!)(), action);

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_lock)
        {
            _queue.Add((d, state));
            _queued = _queue.Count;
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Post(_ =>
        {
            try
            {
                d(state);
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void Bind() => _threadId = Environment.CurrentManagedThreadId;

    internal void Pump()
    {
        if (_queued == 0)
        {
            return;
        }

        lock (_lock)
        {
            (_queue, _running) = (_running, _queue);
            _queued = 0;
        }

        for (int i = 0; i < _running.Count; i++)
        {
            (SendOrPostCallback callback, object? state) = _running[i];
            try
            {
                callback(state);
            }
            catch (Exception e) when (!_world.RethrowExceptions)
            {
                Debug.LogException(e);
            }
        }

        _running.Clear();
    }
}
