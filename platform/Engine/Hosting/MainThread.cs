using Dumbwaiter.Services;

namespace Dumbwaiter.Engine.Hosting;

/// <summary>
/// The main thread's work queue: <c>await</c> continuations and posts from worker threads run
/// here at the start of the next frame.
/// </summary>
public static class MainThread
{
    private static readonly FrameSynchronizationContext s_context = new();
    private static int s_threadId = Environment.CurrentManagedThreadId;

    public static SynchronizationContext Context => s_context;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_threadId;

    /// <summary>Queues <paramref name="action"/> for the main thread; safe from any thread.</summary>
    public static void Post(Action action) => s_context.Post(static state => ((Action)state!)(), action);

    internal static void Bind() => s_threadId = Environment.CurrentManagedThreadId;

    internal static void Pump() => s_context.Pump();

    internal static void Clear() => s_context.Clear();

    private sealed class FrameSynchronizationContext : SynchronizationContext
    {
        private readonly object _lock = new();
        private List<(SendOrPostCallback Callback, object? State)> _queue = new(32);
        private List<(SendOrPostCallback Callback, object? State)> _running = new(32);

        public override void Post(SendOrPostCallback d, object? state)
        {
            lock (_lock)
            {
                _queue.Add((d, state));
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

        public void Pump()
        {
            lock (_lock)
            {
                if (_queue.Count == 0)
                {
                    return;
                }

                (_queue, _running) = (_running, _queue);
            }

            for (int i = 0; i < _running.Count; i++)
            {
                (SendOrPostCallback callback, object? state) = _running[i];
                try
                {
                    callback(state);
                }
                catch (Exception e) when (!World.RethrowExceptions)
                {
                    Debug.LogException(e);
                }
            }

            _running.Clear();
        }

        public void Clear()
        {
            lock (_lock)
            {
                _queue.Clear();
            }
        }
    }
}
