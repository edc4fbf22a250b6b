using System.Globalization;
using System.Text.Json;
using Desktop.Tests.Harness;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;

namespace Desktop.Tests;

/// <summary>
/// Two copies of the game on one data folder: while one plays, a second start, an export, an
/// import and a reset each refuse with one line and change nothing; once the first is killed
/// its lock is gone with it.
/// </summary>
[Collection(StartWindowCollection.Name)]
public sealed class TwoCopiesTests : IDisposable
{
    private const string InUse = "is in use by another copy of the game";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "dumbwaiter-copies-" + Guid.NewGuid().ToString("N"));

    public TwoCopiesTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [WindowFact]
    public void WhileOneCopyPlaysNoOtherTouchesItsFolderAndAKilledCopyBlocksNothing()
    {
        string display = VirtualDisplay.Lane(StartWindowCollection.Name).Require();
        string data = Path.Combine(_root, "data");
        string store = Path.Combine(data, PlayerPrefs.FileName);
        AcceptedTerms.Seed(data);
        string forged = Path.Combine(_root, "other.save");
        Configuration configuration = Json.FromJson<Configuration>(File.ReadAllText(Path.Combine(Path.GetDirectoryName(DesktopProcess.ExecutablePath)!, "assets", "Resources", "Configuration.json")));
        File.WriteAllText(forged, SaveTransfer.Export(Json.ToJson(new Database(configuration) { cash = 123_456_789 })));
        string export = Path.Combine(_root, "exported.save");
        string frames = AcceptedTerms.FramesIntoTheGame.ToString(CultureInfo.InvariantCulture);

        Assert.Equal(0, DesktopRun.Start(["--data-dir", data, "--frames", frames], display: display).ExitCode);
        using (DesktopProcess first = DesktopProcess.Start(display, data))
        {
            first.WaitForLine("Scene loaded: Game", 120);

            (string[] Args, string Refusal)[] others =
            [
                (["--frames", frames], "Cannot start"),
                (["--frames", frames, "--reset"], "Cannot start"),
                (["--export-save", export], "Cannot export the save"),
                (["--import-save", forged], "Cannot import the save"),
            ];
            foreach ((string[] args, string refusal) in others)
            {
                DesktopRun second = DesktopRun.Start(["--data-dir", data, .. args], display: display);

                string what = string.Join(' ', args);
                Assert.True(second.ExitCode == 2, what + ": exit code " + second.ExitCode + "\n" + string.Join('\n', second.Error));
                Assert.Equal(refusal + ": the data folder " + data + " " + InUse + "; close it first", Assert.Single(second.Error));
                Assert.Empty(second.Out);
            }

            // Nothing of the others reached the folder: the save is the first copy's, the log has no line of theirs.
            Assert.False(File.Exists(export));
            Assert.True(File.Exists(store));
            Assert.NotEqual(123_456_789, StoredCash(store, configuration.general.dataName));
            string log = File.ReadAllText(Path.Combine(data, "Dumbwaiter.log"));
            Assert.DoesNotContain("Reset:", log, StringComparison.Ordinal);
            Assert.Equal(2, log.Split('\n').Count(l => l.Contains(": data in " + data, StringComparison.Ordinal)));

            first.Signal(9);
            first.WaitForExit(30);
        }

        // A killed copy leaves its lock file, but not its lock.
        Assert.True(File.Exists(Path.Combine(data, Dumbwaiter.Desktop.Hosting.DataFolderLock.FileName)));
        DesktopRun after = DesktopRun.Start(["--data-dir", data, "--export-save", export]);
        Assert.True(after.ExitCode == 0, string.Join('\n', after.Error));
        Assert.StartsWith(SaveTransfer.Prefix, File.ReadAllText(export), StringComparison.Ordinal);
    }

    // The folder removed under a running copy is made again by its next save; the lock must come
    // back with it, or a second copy starts on the new folder and the two overwrite each other.
    [WindowFact]
    public void AFolderRemovedWhileTheGameRunsIsLockedAgainWhenItIsMadeAgain()
    {
        string display = VirtualDisplay.Lane(StartWindowCollection.Name).Require();
        string data = Path.Combine(_root, "data");
        AcceptedTerms.Seed(data);
        string frames = AcceptedTerms.FramesIntoTheGame.ToString(CultureInfo.InvariantCulture);
        var quickSaves = new Dictionary<string, string> { [DataManager.SaveIntervalVariable] = "1" };
        using DesktopProcess first = DesktopProcess.Start(display, data, quickSaves);
        first.WaitForLine("Scene loaded: Game", 120);

        Directory.Delete(data, recursive: true);
        first.WaitForLine("was removed while the game ran", 60);
        DesktopRun second = DesktopRun.Start(["--data-dir", data, "--frames", frames], display: display);

        Assert.True(second.ExitCode == 2, "exit code " + second.ExitCode + "\n" + string.Join('\n', second.Error));
        Assert.Equal("Cannot start: the data folder " + data + " " + InUse + "; close it first", Assert.Single(second.Error));
        first.Signal(15);
        Assert.Equal(0, first.WaitForExit(30));
    }

    private static double StoredCash(string store, string key)
    {
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(store));
        using JsonDocument record = JsonDocument.Parse(prefs.RootElement.GetProperty(key).GetProperty("v").GetString()!);
        return record.RootElement.GetProperty("cash").GetDouble();
    }
}
