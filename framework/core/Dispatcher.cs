using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;

namespace Morla.Core;

/// <summary>
/// Runs work on the engine's main thread. Work handed over from other threads waits in a queue
/// that the live dispatcher drains every frame under its lock.
/// </summary>
public sealed class Dispatcher : Component
{
    // Each game has its own main thread and queue; work started by a game carries its context here.
    private static readonly ContextLocal<State> s_state = new(static () => new State());

    /// <summary>The calling thread is the one the live dispatcher was created on; false while none exists.</summary>
    public static bool isMainThread => s_state.Value.MainThread is { } main && Thread.CurrentThread == main;

    internal static bool instanceExists => s_state.Value.InstanceExists;

    /// <summary>On the main thread runs <paramref name="action"/> at once; elsewhere queues it for the next frame.</summary>
    public static void InvokeAsync(Action action)
    {
        if (isMainThread)
        {
            action();
            return;
        }

        State state = s_state.Value;
        lock (state.Actions)
        {
            state.Actions.Enqueue(action);
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread and blocks until it has run; its exception is rethrown here.</summary>
    public static void Invoke(Action action)
    {
        bool hasRun = false;
        Exception? failure = null;
        InvokeAsync(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                Volatile.Write(ref hasRun, true);
            }
        });

        while (!Volatile.Read(ref hasRun))
        {
            Thread.Sleep(5);
        }

        if (failure is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
    }

    protected override void Awake()
    {
        State state = s_state.Value;
        if (state.Instance is not null && state.Instance != this && state.Instance.GameObject.IsAlive)
        {
            GameObject.Destroy(this);
            return;
        }

        state.Instance = this;
        state.InstanceExists = true;
        state.MainThread = Thread.CurrentThread;
    }

    protected override void Update()
    {
        Queue<Action> actions = s_state.Value.Actions;

        // Most frames have nothing queued; a post racing this check runs next frame.
        if (actions.Count == 0)
        {
            return;
        }

        lock (actions)
        {
            // Actions queued by the actions themselves run in this same drain.
            while (actions.Count > 0)
            {
                actions.Dequeue()();
            }
        }
    }

    protected override void OnDestroy()
    {
        State state = s_state.Value;
        if (state.Instance == this)
        {
            state.Instance = null;
            state.InstanceExists = false;
        }
    }

    private sealed class State
    {
        public readonly Queue<Action> Actions = new();
        public Dispatcher? Instance;
        public volatile bool InstanceExists;
        public Thread? MainThread;
    }
}
