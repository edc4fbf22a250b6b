/*
 * Checks the life of a future: it starts Pending, may pass through Processing on the thread pool,
 * and ends in Success or Error. Misuse must throw without moving the state, and callbacks must run
 * on the main thread whether they are registered before or after the end. The constructor creates
 * a dispatcher on the fresh host, since results from other threads come back through it when the
 * test steps a frame. A static gate holds one case in Processing, so the constructor closes it and
 * Dispose opens it.
 */
using Dumbwaiter.Engine;
using Framework.Tests.Support;
using Morla.Core;

namespace Framework.Tests;

public sealed class FutureTests : IDisposable
{
    private readonly TestHost _host = TestHost.Start();

    // Holds a processing future in Processing until the test is over.
    private static readonly ManualResetEventSlim s_gate = new(false);

    public FutureTests()
    {
        // The gate is static and Dispose leaves it open, so it must be closed again or a later
        // case could run straight through Processing to Success.
        s_gate.Reset();
        // Field initializers run before this body, so the host is already up when the dispatcher
        // is added to it.
        new GameObject("Dispatcher").AddComponent<Dispatcher>();
    }

    public void Dispose()
    {
        // Opened before the host goes down, so that a pool thread still waiting in Block is let go
        // rather than left blocked.
        s_gate.Set();
        _host.Dispose();
    }

    // Each misuse leaves the future in the state its set-up reached, worked out by hand.
    public static TheoryData<string, Action<Future<int>>, FutureState, string> Misuses => new()
    {
        { "value while pending", f => _ = f.value, FutureState.Pending, "value is not available unless state is Success." },
        { "error after success", f => { f.Assign(1); _ = f.error; }, FutureState.Success, "error is not available unless state is Error." },
        { "value after failure", f => { f.Fail(new TimeoutException()); _ = f.value; }, FutureState.Error, "value is not available unless state is Success." },
        { "assign twice", f => { f.Assign(1); f.Assign(2); }, FutureState.Success, "Cannot assign a value to a future that isn't in the Pending state." },
        { "fail after assign", f => { f.Assign(1); f.Fail(new TimeoutException()); }, FutureState.Success, "Cannot fail future that isn't in the Pending state." },
        { "process after fail", f => { f.Fail(new TimeoutException()); f.Process(() => 1); }, FutureState.Error, "Cannot process a future that isn't in the Pending state." },
        { "assign while processing", f => { f.Process(Block); f.Assign(1); }, FutureState.Processing, "Cannot assign a value to a future that isn't in the Pending state." },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void MisuseRaisesItsErrorAndKeepsTheState(string what, Action<Future<int>> misuse, FutureState expected, string message)
    {
        // The text only labels the row in the test report; the discard marks it as deliberately
        // unused.
        _ = what;
        var future = new Future<int>();

        var error = Assert.Throws<InvalidOperationException>(() => misuse(future));

        Assert.Equal(message, error.Message);
        // The state is read after the throw, so this shows that the refused call changed nothing:
        // in the row that assigns twice, the first value's Success stands.
        Assert.Equal(expected, future.state);
    }

    [Fact]
    public void CallbacksRegisteredBeforeCompletionRunOnceEachOnTheMainThread()
    {
        var future = new Future<string>();
        var calls = new List<string>();
        FutureCallback<string> success = f => calls.Add("success " + f.value);
        // The same delegate is registered twice on purpose. The expected list holds one success
        // entry, so a repeated registration must not add a second call.
        future.OnSuccess(success).OnSuccess(success).OnComplete(f => calls.Add("complete")).OnError(_ => calls.Add("error"));

        future.Assign("done");

        // No frame has been stepped yet: assigning on the main thread runs the callbacks inside
        // the call.
        Assert.Equal(new[] { "success done", "complete" }, calls);
        _host.Host.Step(3);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void CallbacksRegisteredAfterCompletionFollowTheFinalState()
    {
        var failed = new Future<int>();
        var error = new TimeoutException("late");
        failed.Fail(error);
        var calls = new List<string>();

        // A success callback on a failed future is dropped, while the two below run at once
        // because the end is already known.
        failed.OnSuccess(_ => calls.Add("success"));
        failed.OnError(f => calls.Add("error " + f.error.Message));
        failed.OnComplete(f => calls.Add("complete " + f.state));

        Assert.Equal(new[] { "error late", "complete Error" }, calls);
        Assert.Same(error, failed.error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProcessRunsOnTheThreadPoolAndReportsOnTheMainThread(bool throws)
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Nullable so that work which never ran stays null, and the check for true below fails on
        // null as well as on false.
        bool? onPool = null;
        int callbackThread = -1;
        var future = new Future<int>();
        future.Process(() =>
        {
            onPool = Thread.CurrentThread.IsThreadPoolThread;
            return throws ? throw new FormatException("bad") : 42;
        });
        // The pool work may finish before or after this registration. The callback must arrive on
        // the main thread either way, so the test waits by stepping frames instead of sleeping.
        future.OnComplete(_ => callbackThread = Environment.CurrentManagedThreadId);

        Assert.True(_host.Host.StepUntil(() => callbackThread != -1));

        Assert.True(onPool);
        Assert.Equal(mainThread, callbackThread);
        if (throws)
        {
            Assert.Equal(FutureState.Error, future.state);
            Assert.Equal("bad", Assert.IsType<FormatException>(future.error).Message);
        }
        else
        {
            Assert.Equal(FutureState.Success, future.state);
            Assert.Equal(42, future.value);
        }
    }

    [Fact]
    public void ACallbackAskedForOffTheMainThreadAfterCompletionRunsNextFrame()
    {
        var future = new Future<int>();
        future.Assign(5);
        int ran = 0;

        var worker = new Thread(() => future.OnSuccess(_ => ran++));
        worker.Start();
        worker.Join();
        // The future had finished long before, yet the callback has not run on the worker that
        // asked for it; it waits for the frame below.
        Assert.Equal(0, ran);

        _host.Host.Step();
        Assert.Equal(1, ran);
    }

    private static int Block()
    {
        s_gate.Wait();
        return 0;
    }
}
