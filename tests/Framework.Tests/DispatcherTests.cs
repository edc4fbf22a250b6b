/*
 * Checks how the dispatcher moves work onto the engine's thread, which here is the thread the test
 * itself runs on. Work handed over from a worker stays queued until the test steps the host by a
 * frame, while work handed over on the main thread runs inside the call. The host is started with
 * the test object and disposed with it. Tests create the dispatcher themselves, because one case
 * depends on none existing yet.
 */
using Dumbwaiter.Engine;
using Framework.Tests.Support;
using Morla.Core;

namespace Framework.Tests;

public sealed class DispatcherTests : IDisposable
{
    private readonly TestHost _host = TestHost.Start();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WorkFromAWorkerThreadRunsNextFrameInQueueOrder()
    {
        CreateDispatcher();
        var order = new List<int>();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();

        RunOnWorker(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                // The lambda needs its own copy: a captured i is one variable shared by the whole
                // loop, and by the time the frame drains the queue it would read 5 in every entry.
                int n = i;
                Dispatcher.InvokeAsync(() =>
                {
                    order.Add(n);
                    threads.Add(Environment.CurrentManagedThreadId);
                });
            }
        });

        // The worker has been joined by now, so an empty list means the work is queued, not merely
        // late.
        Assert.Empty(order);
        _host.Host.Step();

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, order);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }

    [Fact]
    public void OnTheMainThreadWorkRunsInsideTheCall()
    {
        CreateDispatcher();
        bool ran = false;

        Dispatcher.InvokeAsync(() => ran = true);

        Assert.True(ran);
        Assert.True(Dispatcher.isMainThread);
    }

    [Fact]
    public void InvokeBlocksTheWorkerUntilTheMainThreadRanTheWork()
    {
        CreateDispatcher();
        bool ran = false;
        bool ranWhenReturned = false;
        Task worker = Task.Run(() =>
        {
            Dispatcher.Invoke(() => ran = true);
            ranWhenReturned = ran;
        });

        // Whatever the wait, it cannot finish without a frame.
        Thread.Sleep(100);
        Assert.False(worker.IsCompleted);
        Assert.False(ran);
        // Stepping from the test's thread is what frees the worker. Waiting on the task here
        // instead would deadlock, as the frame that runs the work would never come.
        Assert.True(_host.Host.StepUntil(() => worker.IsCompleted));
        Assert.True(ranWhenReturned);
    }

    [Fact]
    public void InvokeHandsTheWorksErrorBackToTheBlockedCaller()
    {
        CreateDispatcher();
        Exception? caught = null;
        Task worker = Task.Run(() =>
        {
            try
            {
                Dispatcher.Invoke(() => throw new InvalidOperationException("from main"));
            }
            catch (InvalidOperationException e)
            {
                caught = e;
            }
        });

        Assert.True(_host.Host.StepUntil(() => worker.IsCompleted));
        Assert.Equal("from main", Assert.IsType<InvalidOperationException>(caught).Message);
    }

    [Fact]
    public void BeforeAnyDispatcherWorkWaitsForTheFirstOnesFirstFrame()
    {
        bool ran = false;

        // With no dispatcher in existence, even the test's own thread does not count as the main
        // one, so the work below is queued rather than run in place.
        Assert.False(Dispatcher.isMainThread);
        Dispatcher.InvokeAsync(() => ran = true);
        _host.Host.Step();
        Assert.False(ran);

        CreateDispatcher();
        _host.Host.Step();
        Assert.True(ran);
    }

    [Fact]
    public void ASecondDispatcherRemovesItself()
    {
        Dispatcher first = CreateDispatcher();
        Dispatcher second = CreateDispatcher();
        _host.Host.Step();

        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive);
        // Only the surplus component goes; the object it was added to stays alive.
        Assert.True(second.GameObject.IsAlive);
    }

    // The engine's thread must stay the test's thread, so workers are joined rather than awaited.
    private static void RunOnWorker(Action work)
    {
        var worker = new Thread(() => work());
        worker.Start();
        worker.Join();
    }

    private static Dispatcher CreateDispatcher() => new GameObject("Dispatcher").AddComponent<Dispatcher>();
}
