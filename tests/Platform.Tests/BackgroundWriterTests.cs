/*
 * Tests BackgroundWriter, which hands queued content to a write callback on a worker, and
 * PlayerPrefs saving in the background. The writer tests pass in their own write and failure
 * callbacks, and in one case their own way of starting workers, so that each race is staged by
 * hand instead of left to timing. WaitForWrites is the meeting point: lists filled by a worker are
 * read only after it returns.
 */
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

namespace Platform.Tests;

public sealed class BackgroundWriterTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test object, so no test reads a store that another one wrote.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dw-writer-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public BackgroundWriterTests() => _host = new HeadlessHost(new HostOptions { DataPath = _folder, RethrowExceptions = true });

    public void Dispose()
    {
        // The hook is cleared first, so a test that failed before clearing it leaves no throwing
        // hook behind. The host goes before the folder it keeps its data in.
        AtomicFile.BeforeReplace = null;
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string, Exception> Failures => new()
    {
        { "disk", new IOException("disk full") },
        { "anything else", new InvalidOperationException("broken") },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AWriteThatThrowsIsReportedAndTheNextStillRuns(string why, Exception failure)
    {
        _ = why;
        var written = new List<int>();
        var failed = new List<(int Content, Exception Error)>();
        var writer = new BackgroundWriter<int>(
            n =>
            {
                if (n == 1)
                {
                    throw failure;
                }

                written.Add(n);
            },
            (n, e) => failed.Add((n, e)));

        writer.Enqueue(1);
        // Waiting between the two calls keeps 2 from replacing 1 in the queue before 1 has been
        // tried.
        writer.WaitForWrites();
        writer.Enqueue(2);
        writer.WaitForWrites();

        // The failure callback gets the content together with the very exception thrown, and 1
        // never reaches the written list.
        Assert.Equal([(1, failure)], failed);
        Assert.Equal([2], written);
    }

    [Fact]
    public void OnlyTheNewestContentWaitsWhileAWriteIsUnderWay()
    {
        using var writing = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var written = new List<int>();
        var writer = new BackgroundWriter<int>(
            n =>
            {
                writing.Set();
                release.Wait();
                written.Add(n);
            },
            (_, e) => throw new InvalidOperationException("no write fails here", e));

        writer.Enqueue(1);
        // Blocks until the worker is inside the write of 1. Without this, 1 could still be queued
        // and be replaced by a later number.
        writing.Wait();
        for (int n = 2; n <= 5; n++)
        {
            writer.Enqueue(n);
        }

        release.Set();
        writer.WaitForWrites();

        // While 1 was held, 2, 3, 4 and 5 each took the place of the one before, so only 5 was
        // left to write.
        Assert.Equal([1, 5], written);
    }

    [Fact]
    public void ContentHandedOverWhileTheWorkerFinishesGetsAWorker()
    {
        // Workers are run by hand: the first has seen the queue empty but its task has not ended yet.
        var workers = new List<(Action Run, TaskCompletionSource Done)>();
        var written = new List<int>();
        var writer = new BackgroundWriter<int>(
            written.Add,
            (_, e) => throw new InvalidOperationException("no write fails here", e),
            run =>
            {
                var done = new TaskCompletionSource();
                workers.Add((run, done));
                return done.Task;
            });

        writer.Enqueue(1);
        workers[0].Run();
        // The first run has written 1 and returned, but its task is still open. A writer that
        // judged by the task alone would start no worker, and 2 would stay unwritten.
        writer.Enqueue(2);

        Assert.Equal(2, workers.Count);
        workers[1].Run();
        // The hand-made tasks are completed before the wait, which could otherwise block on them.
        workers.ForEach(w => w.Done.SetResult());
        writer.WaitForWrites();
        Assert.Equal([1, 2], written);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedBackgroundSaveIsReportedAndTheNextSaveWritesTheStore(string why, Exception failure)
    {
        _ = why;
        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.Save();
        // Throws before the new file takes the old one's place, so the file on disk must keep the
        // value 1 saved above.
        AtomicFile.BeforeReplace = _ => throw failure;

        PlayerPrefs.SetInt("coins", 2);
        PlayerPrefs.SaveInBackground();
        PlayerPrefs.WaitForWrites();

        // The error is kept for the caller to read instead of being thrown from the background
        // save.
        Assert.Equal(failure.Message, PlayerPrefs.WriteError);
        Assert.Contains("\"v\": \"1\"", File.ReadAllText(PlayerPrefs.FilePath!), StringComparison.Ordinal);

        // Nothing changed since, yet the next save writes what the failed one could not.
        AtomicFile.BeforeReplace = null;
        Assert.True(PlayerPrefs.Save());
        Assert.Null(PlayerPrefs.WriteError);
        Assert.Contains("\"v\": \"2\"", File.ReadAllText(PlayerPrefs.FilePath!), StringComparison.Ordinal);
    }
}
