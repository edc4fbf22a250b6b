using System.Text.Json;
using Desktop.Tests.Harness;

namespace Desktop.Tests;

/// <summary>
/// The game on a disk that is full, and with a log it cannot write: it plays on, quits the
/// normal way, and the save it had stays as it was.
/// </summary>
[Collection(StartWindowCollection.Name)]
public sealed class DiskFaultTests : IDisposable
{
    // A small disk holding the seeded data folder, filled to the last byte; what is on it is copied out at the end.
    private const string FullDisk =
        """
        disk=$1 seed=$2 after=$3; shift 3
        mount -t tmpfs -o size=256k tmpfs "$disk" || exit 90
        cp -a "$seed"/. "$disk"/
        dd if=/dev/zero of="$disk/filler" bs=1k 2>/dev/null
        dotnet "$@"; code=$?
        rm -f "$disk/filler"
        cp -a "$disk"/. "$after"/
        exit $code
        """;

    private const string LogNote = "going on without a log file";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "dumbwaiter-disk-" + Guid.NewGuid().ToString("N"));

    public DiskFaultTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [WindowFact]
    public void ADiskThatIsFullWhenTheGameSavesKeepsThePreviousSaveReadable()
    {
        string display = VirtualDisplay.Lane(StartWindowCollection.Name).Require();
        string seed = Path.Combine(_root, "seed"), disk = Path.Combine(_root, "disk"), after = Path.Combine(_root, "after");
        Directory.CreateDirectory(disk);
        Directory.CreateDirectory(after);
        AcceptedTerms.Seed(seed);
        string frames = AcceptedTerms.FramesIntoTheGame.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(0, DesktopRun.Start(["--data-dir", seed, "--frames", frames], display: display).ExitCode);
        byte[] saved = File.ReadAllBytes(Path.Combine(seed, "playerprefs.json"));

        // The events file ends 20 bytes short of a whole page of the disk: the next line starts in
        // that room and runs out of it.
        string events = Path.Combine(seed, "attribution-events.jsonl");
        long length = new FileInfo(events).Length;
        long padded = ((length / 4096) + 2) * 4096 - 20;
        File.AppendAllText(events, "{\"pad\":\"" + new string('x', (int)(padded - length) - "{\"pad\":\"\"}\n".Length) + "\"}\n");
        Assert.Equal(padded, new FileInfo(events).Length);

        DesktopRun run = DesktopRun.InMountNamespace(
            FullDisk,
            [disk, seed, after],
            ["--data-dir", disk, "--frames", frames],
            display: display);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{string.Join('\n', run.Error)}");
        Assert.Single(run.Error, l => l.Contains(LogNote, StringComparison.Ordinal));
        Assert.Contains(run.Error, l => l.Contains("playerprefs.json", StringComparison.Ordinal) && l.Contains("No space left on device", StringComparison.Ordinal));
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(after, "playerprefs.json")));
        using (JsonDocument.Parse(saved))
        {
            // The save left in place is whole JSON.
        }

        string[] files = Directory.GetFiles(after);
        Assert.DoesNotContain(files, f => f.EndsWith(".tmp", StringComparison.Ordinal));

        // The lock file is empty by design; no other file was left empty by a write that failed.
        Assert.DoesNotContain(files, f => new FileInfo(f).Length == 0 && Path.GetFileName(f) != Dumbwaiter.Desktop.Hosting.DataFolderLock.FileName);

        // Lines that found no room were left out whole: every line of the events file parses.
        string written = File.ReadAllText(Path.Combine(after, "attribution-events.jsonl"));
        Assert.EndsWith("\n", written, StringComparison.Ordinal);
        Assert.All(written.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => JsonDocument.Parse(line).Dispose());
        Assert.Contains(run.Error, l => l.Contains("AttributionService: could not write", StringComparison.Ordinal));

        // Back on a disk with room, the same save loads with nothing reported unreadable.
        DesktopRun next = DesktopRun.Start(["--data-dir", after, "--frames", frames], display: display);
        Assert.Equal(0, next.ExitCode);
        Assert.DoesNotContain(next.Error, l => l.Contains("unreadable", StringComparison.OrdinalIgnoreCase));
    }

    [WindowFact]
    public void AFirstStartOnAFullDiskPlaysOnAndKeepsItsCountersWhole()
    {
        string display = VirtualDisplay.Lane(StartWindowCollection.Name).Require();
        string seed = Path.Combine(_root, "seed"), disk = Path.Combine(_root, "disk"), after = Path.Combine(_root, "after");
        Directory.CreateDirectory(disk);
        Directory.CreateDirectory(after);

        // Nothing but the answer to the terms: no device id, no save, and no room for either.
        AcceptedTerms.Seed(seed);
        DesktopRun run = DesktopRun.InMountNamespace(
            FullDisk,
            [disk, seed, after],
            ["--data-dir", disk, "--frames", AcceptedTerms.FramesIntoTheGame.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            display: display);

        string all = string.Join('\n', run.Out.Concat(run.Error));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{all}");
        Assert.DoesNotContain("Files compromised", all, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", all, StringComparison.Ordinal);
        Assert.Single(run.Error, l => l.Contains("SystemInfo: the device id cannot be written", StringComparison.Ordinal));
        Assert.Contains(run.Out, l => l.Contains("Quitting (" + AcceptedTerms.FramesIntoTheGame + " frames)", StringComparison.Ordinal));
        Assert.DoesNotContain(Directory.GetFiles(after), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [WindowFact]
    public void ALogThatCannotBeWrittenCostsTheLogFileOnly()
    {
        string display = VirtualDisplay.Lane(StartWindowCollection.Name).Require();
        string data = Path.Combine(_root, "data");
        // A directory with the log's name makes opening the file fail whatever the user's rights,
        // where a read-only mode would not stop root.
        Directory.CreateDirectory(Path.Combine(data, "Dumbwaiter.log"));
        AcceptedTerms.Seed(data);

        DesktopRun run = DesktopRun.Start(["--data-dir", data, "--frames", AcceptedTerms.FramesIntoTheGame.ToString(System.Globalization.CultureInfo.InvariantCulture)], display: display);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{string.Join('\n', run.Error)}");
        string note = Assert.Single(run.Error, l => l.Contains(LogNote, StringComparison.Ordinal));
        Assert.StartsWith("Log: cannot write " + Path.Combine(data, "Dumbwaiter.log"), note, StringComparison.Ordinal);
        Assert.Contains(run.Out, l => l.Contains("Quitting (" + AcceptedTerms.FramesIntoTheGame + " frames)", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(data, "playerprefs.json")), "the game saved as usual");
    }
}
