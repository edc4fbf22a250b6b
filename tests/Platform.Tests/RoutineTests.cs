/*
 * Checks when coroutines, delayed invokes and awaits resume, with a HeadlessHost advancing time in
 * fixed frames of 0.1 seconds. Routines are started on the shared _runner component and leave
 * marks in a list; the test steps the host and compares the marks. StartCoroutine runs a routine
 * up to its first wait at once, so the first marks are there before any step.
 */
using System.Collections;
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;

namespace Platform.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { RethrowExceptions = true, FixedDelta = 0.1f });
    /// <summary>
    /// Declared after _host because initialisers run in this order, and the object should be
    /// created in a running host.
    /// </summary>
    private readonly Runner _runner = new GameObject("runner").AddComponent<Runner>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ScaledWaitsHoldWhileTimeIsStoppedAndRealtimeWaitsDoNot()
    {
        var marks = new List<string>();
        _runner.StartCoroutine(Wait(new WaitForSeconds(1f), "scaled", marks));
        _runner.StartCoroutine(Wait(new WaitForSecondsRealtime(1f), "realtime", marks));
        Time.TimeScale = 0f;

        // Two seconds of frames outlast both waits, yet with the time scale at 0 only the realtime
        // one can end.
        _host.RunFor(2);
        Assert.Equal(new[] { "realtime" }, marks);

        Time.TimeScale = 1f;
        // The scaled second passes only now; the extra 0.05 takes the run beyond it instead of
        // ending right on it.
        _host.RunFor(1.05);
        Assert.Equal(new[] { "realtime", "scaled" }, marks);
    }

    [Fact]
    public void NestedRoutinesConditionsAndFrameWaitsResumeInOrder()
    {
        var marks = new List<string>();
        bool gate = false;
        _runner.StartCoroutine(Outer());

        IEnumerator Outer()
        {
            marks.Add("outer-start");
            yield return Inner();
            marks.Add("after-inner");
            yield return new WaitUntil(() => gate);
            marks.Add("after-gate");
        }

        IEnumerator Inner()
        {
            marks.Add("inner");
            yield return null;
            marks.Add("inner-next-frame");
        }

        Assert.Equal(new[] { "outer-start", "inner" }, marks);
        // One frame is enough for Inner to finish and for Outer to go on past it to the gate; the
        // end of a nested routine costs no extra frame.
        _host.Step();
        Assert.Equal(new[] { "outer-start", "inner", "inner-next-frame", "after-inner" }, marks);
        _host.Step(5);
        // Five frames with the gate closed add no mark.
        Assert.Equal(4, marks.Count);
        gate = true;
        _host.Step();
        Assert.Equal("after-gate", marks[^1]);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsRoutinesAndStopCoroutineStopsOne()
    {
        var marks = new List<string>();
        Coroutine first = _runner.StartCoroutine(Ticker("a", marks));
        _host.Step(2);
        _runner.StopCoroutine(first);
        _host.Step(2);
        // One mark at the start and one for each of the two steps make three; the steps after the
        // stop add none.
        Assert.Equal(new[] { "a", "a", "a" }, marks);

        marks.Clear();
        Coroutine second = _runner.StartCoroutine(Ticker("b", marks));
        _runner.GameObject.SetActive(false);
        _host.Step(3);
        _runner.GameObject.SetActive(true);
        _host.Step(3);
        // Only the mark from the start is there: deactivating ended the routine for good, and
        // activating the object again does not revive it.
        Assert.Equal(new[] { "b" }, marks);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void InvokeAndInvokeRepeatingFollowScaledTimeUntilCancelled()
    {
        int once = 0;
        int repeated = 0;
        // A named function, so CancelInvoke below gets a delegate equal to the one that was
        // scheduled; two separate lambdas would not match.
        void Repeat() => repeated++;
        _runner.Invoke(() => once++, 0.5f);
        _runner.InvokeRepeating(Repeat, 0f, 1f);

        // By 2.55 seconds the single call due at 0.5 has run once and the repeating one at about
        // 0, 1 and 2, with its next due at 3.
        _host.RunFor(2.55);
        Assert.Equal(1, once);
        Assert.Equal(3, repeated);

        _runner.CancelInvoke(Repeat);
        Assert.False(_runner.IsInvoking(Repeat));
        _host.RunFor(3);
        Assert.Equal(3, repeated);
    }

    [Fact]
    public void AwaitInsideAFrameResumesOnTheMainThread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        using var release = new ManualResetEventSlim();
        var awaiter = new GameObject("awaiter").AddComponent<Awaiter>();
        awaiter.Work = () => Task.Run(() =>
        {
            release.Wait();
            return Environment.CurrentManagedThreadId;
        });

        _host.Step();
        // The work is still held at the gate, so the frame must have returned without waiting for
        // it.
        Assert.Null(awaiter.ResumedOn);
        release.Set();
        // The continuation needs a frame to run in, so frames go on while the worker finishes. The
        // limit of 2000 rounds keeps a lost continuation from hanging the test.
        for (int i = 0; i < 2000 && awaiter.ResumedOn is null; i++)
        {
            Thread.Sleep(1);
            _host.Step();
        }

        Assert.Equal(mainThread, awaiter.ResumedOn);
        Assert.NotEqual(mainThread, awaiter.WorkerThread);
    }

    /// <summary>
    /// Each row holds a factory, so its wait is built inside the running test, after the host
    /// exists, and not when the rows are listed.
    /// </summary>
    public static TheoryData<string, Func<object>> Resumptions => new()
    {
        { "next frame", () => null! },
        { "scaled wait", () => new WaitForSeconds(0.25f) },
        { "realtime wait", () => new WaitForSecondsRealtime(0.25f) },
        { "condition", () => new WaitUntil(() => Time.FrameCount >= 3) },
        { "nested routine", () => Nested() },
    };

    [Theory]
    [MemberData(nameof(Resumptions))]
    public void ARoutineResumesAfterEveryUpdateAndBeforeAnyLateUpdate(string why, Func<object> wait)
    {
        _ = why;
        var journal = new List<string>();
        // Two components are needed to show that the routine resumes between the Update and
        // LateUpdate passes, not merely between one object's own two calls.
        foreach (string label in new[] { "a", "b" })
        {
            Framed framed = new GameObject(label).AddComponent<Framed>();
            framed.Label = label;
            framed.Journal = journal;
        }

        _runner.StartCoroutine(Resume(wait(), journal));
        Assert.Equal(new[] { "routine.began" }, journal);

        for (int frame = 0; frame < 20 && !journal.Contains("routine.resumed"); frame++)
        {
            // Cleared before each step, so the journal ends up with only the frame in which the
            // routine resumed. Twenty frames make two seconds, well over the 0.25 second waits.
            journal.Clear();
            _host.Step();
        }

        Assert.Equal(new[] { "a.Update", "b.Update", "routine.resumed", "a.LateUpdate", "b.LateUpdate" }, journal);

        static IEnumerator Resume(object wait, List<string> journal)
        {
            journal.Add("routine.began");
            yield return wait;
            journal.Add("routine.resumed");
        }
    }

    // Start, target, speed (units a second), frames at full time before the time scale halves.
    public static TheoryData<string, Vector3, Vector3, float, int, bool> Walks => new()
    {
        { "a long walk in a rectangle", new Vector3(10f, 20f, 0f), new Vector3(-333.3f, 41.7f, 0f), 97.3f, 1000, true },
        { "slowed half way", new Vector3(0f, 0f, 0f), new Vector3(250f, -3f, 1f), 61f, 20, true },
        { "a plain transform", new Vector3(5f, 5f, 5f), new Vector3(-5f, 100f, 2f), 33.3f, 1000, false },
        { "already there", new Vector3(7f, 7f, 0f), new Vector3(7f, 7f, 0f), 50f, 1000, true },
        { "one step short of it", new Vector3(0f, 0f, 0f), new Vector3(3f, 4f, 0f), 49f, 1000, true },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void AYieldedWalkMovesAsAFrameByFrameStepLoopAndGoesOnInTheFrameItArrives(string why, Vector3 start, Vector3 target, float speed, int slowAt, bool rect)
    {
        _ = why;
        var canvas = new GameObject("canvas", rect: true);
        canvas.RectTransform!.SizeDelta = new Vector2(720f, 1280f);
        // The walker is moved by the yielded WalkToward and the twin by a hand-written loop. Both
        // start alike under the same canvas, so any difference comes from the way they are moved.
        Transform walker = new GameObject("walker", canvas.Transform, rect).Transform;
        Transform twin = new GameObject("twin", canvas.Transform, rect).Transform;
        walker.LocalPosition = start;
        twin.LocalPosition = start;
        var journal = new List<string>();
        var walk = new WalkToward(walker, 0.001f);

        // Started inside a game's frames, where the first step has a frame's time to take.
        _host.Step();
        _runner.StartCoroutine(Yielded());
        _runner.StartCoroutine(Looped());
        Assert.Equal(walker.LocalPosition, twin.LocalPosition);

        // The limit of 600 frames stops a walk that never arrives, and also means the rows with
        // 1000 never reach their slowdown.
        for (int frame = 1; frame <= 600 && journal.Count < 2; frame++)
        {
            // In the slowed row a full frame covers 61 * 0.1 = 6.1 units. The step at the start
            // and 19 frames make about 122 of 250 units before the scale halves.
            if (frame == slowAt)
            {
                Time.TimeScale = 0.5f;
            }

            _host.Step();
            // Compared exactly in every frame, without a tolerance, so a yielded walk can replace
            // such a loop with no visible change.
            Assert.Equal(twin.LocalPosition, walker.LocalPosition);
        }

        Assert.Equal(2, journal.Count);
        // The yielded routine was started first and must also report first. Swapping the word
        // leaves the frame number as the only thing that could differ.
        Assert.Equal(journal[1].Replace("looped", "yielded", StringComparison.Ordinal), journal[0]);
        Assert.True(Vector3.Distance(walker.LocalPosition, target) <= 0.001f);

        IEnumerator Yielded()
        {
            walk.Target = target;
            walk.Speed = speed;
            yield return walk;
            journal.Add("yielded arrived in frame " + Time.FrameCount);
        }

        IEnumerator Looped()
        {
            // The step comes before the yield, so the twin already moves when the routine starts.
            // In the last row that step covers 4.9 of 5 units, and the 0.1 left is more than
            // 0.001, so another frame is needed.
            while (!VectorMath.StepToward(twin, target, 0.001f, speed * Time.DeltaTime))
            {
                yield return null;
            }

            journal.Add("looped arrived in frame " + Time.FrameCount);
        }
    }

    private static IEnumerator Nested()
    {
        yield return null;
        yield return null;
    }

    private static IEnumerator Wait(object wait, string mark, List<string> marks)
    {
        yield return wait;
        marks.Add(mark);
    }

    private static IEnumerator Ticker(string mark, List<string> marks)
    {
        // Never ends by itself; only stopping it or deactivating its object does.
        while (true)
        {
            marks.Add(mark);
            yield return null;
        }
    }

    private sealed class Runner : Component
    {
    }

    private sealed class Framed : Component
    {
        public string Label { get; set; } = string.Empty;

        public List<string> Journal { get; set; } = new();

        protected override void Update() => Journal.Add(Label + ".Update");

        protected override void LateUpdate() => Journal.Add(Label + ".LateUpdate");
    }

    private sealed class Awaiter : Component
    {
        public Func<Task<int>>? Work { get; set; }

        public int? ResumedOn { get; private set; }

        /// <summary>
        /// Holds the id the work returned, so it names the thread that did the work, not the one
        /// that sets this property.
        /// </summary>
        public int? WorkerThread { get; private set; }

        protected override async void Start()
        {
            WorkerThread = await Work!();
            // Set last, so once a test sees a value here, WorkerThread has one too.
            ResumedOn = Environment.CurrentManagedThreadId;
        }
    }
}
