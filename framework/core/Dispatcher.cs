using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;

namespace Morla.Core;

/// <summary>
/// Runs work on the engine's main thread. Work handed over from other threads waits in a queue
/// that the live dispatcher drains every frame under its lock.
/// </summary>
public sealed class Dispatcher : Component
{
    private static readonly object s_lockObject = new();
    private static readonly Queue<Action> s_actions = new();
    private static Dispatcher? s_instance;
    private static volatile bool s_instanceExists;
    private static Thread? s_mainThread;

    static Dispatcher()
    {
        EngineStatics.OnReset(ResetForHost);
    }

    /// <summary>The calling thread is the one the live dispatcher was created on; false while none exists.</summary>
    public static bool isMainThread => s_mainThread is not null && Thread.CurrentThread == s_mainThread;

    internal static bool instanceExists => s_instanceExists;

    /// <summary>On the main thread runs <paramref name="action"/> at once; elsewhere queues it for the next frame.</summary>
    public static void InvokeAsync(Action action)
    {
        if (isMainThread)
        {
            action();
            return;
        }

        lock (s_lockObject)
        {
            s_actions.Enqueue(action);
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

    /// <summary>Forgets the live dispatcher and the queue (a new host in tests).</summary>
    private static void ResetForHost()
    {
        lock (s_lockObject)
        {
            s_actions.Clear();
        }

        s_instance = null;
        s_instanceExists = false;
        s_mainThread = null;
    }

    protected override void Awake()
    {
        if (s_instance is not null && s_instance != this && s_instance.GameObject.IsAlive)
        {
            GameObject.Destroy(this);
            return;
        }

        s_instance = this;
        s_instanceExists = true;
        s_mainThread = Thread.CurrentThread;
    }

    protected override void Update()
    {
        lock (s_lockObject)
        {
            // Actions queued by the actions themselves run in this same drain.
            while (s_actions.Count > 0)
            {
                s_actions.Dequeue()();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
            s_instanceExists = false;
        }
    }
}
