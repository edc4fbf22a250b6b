using Dumbwaiter.Engine.Context;
using Dumbwaiter.Services;

namespace Dumbwaiter.Engine.Hosting;

/// <summary>
/// The current game's main-thread queue (<see cref="MainThreadQueue"/>): <c>await</c> continuations
/// and posts from worker threads run there at the start of the next frame.
/// </summary>
public static class MainThread
{
    public static SynchronizationContext Context => EngineContext.Current.MainThread;

    public static bool IsMainThread => EngineContext.Current.MainThread.IsMainThread;

    /// <summary>Queues <paramref name="action"/> for the main thread; safe from any thread.</summary>
    public static void Post(Action action) => EngineContext.Current.MainThread.Post(action);
}
