/*
 * Plays games against a real temporary folder and reads the live file and its backups straight
 * from disk, past the game's own loading code. StoredDiamonds and StoredCash go through Record,
 * which unpacks the save from its store entry. Diamond counts serve as version numbers: a new game
 * has 7 and each turn adds 1, so a count tells which save a file holds. Saves made by the timer
 * are followed by PlayerPrefs.WaitForWrites before a file is read. The tests spoil files, block
 * writes or delete the folder, then check the files, the captured log and the notice on screen.
 */
using System.Text;
using System.Text.Json;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Services;

namespace Game.Tests.Core;

/// <summary>Saves during play, the backups beside the live file, and a disk that refuses writes.</summary>
public sealed class SaveSafetyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-safety-" + Guid.NewGuid().ToString("N"));

    private string StoreFile => Path.Combine(_folder, PlayerPrefs.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void PlaySavesEveryThirtySecondsCountingFlyingCoinsAsLandedOnce()
    {
        using var game = new GameHost(dataPath: _folder);
        var room = (RestaurantController)game.Game.restaurant!;
        CoinItemPool pool = room.GetComponent<SaleEffects>()!.saleCoins!;
        double before = game.Database.cash;
        // Stops 0.2 s short of the interval, where no file may exist yet. The next 0.3 s cross it,
        // so the save falls while the coins pooled in between are still in the air.
        game.Host.RunFor(DataManager.SaveInterval - 0.2);
        Assert.False(File.Exists(StoreFile));

        pool.Pool(room.GetComponent<SaleEffects>()!.saleCoinsTarget!, 800);
        game.Host.RunFor(0.3);
        // The file may only be read once the pending write is done, or the check would race with
        // it.
        PlayerPrefs.WaitForWrites();

        // On disk the payout has landed; on screen the coins still fly and land one by one.
        Assert.Equal(before + 800, StoredCash());
        Assert.True(game.Database.cash < before + 800);
        Assert.Contains(GameObject.FindObjectsOfType<CoinItem>(), c => c.movement);
        // Waits up to 10 s for the last coin to land. The total must then match exactly, so the
        // coins' shares have to add up to 800.
        Assert.True(game.Host.RunUntil(() => !GameObject.FindObjectsOfType<CoinItem>().Any(c => c.movement), 10));
        Assert.Equal(before + 800, game.Database.cash);

        // The next turn writes again (the play time moved on) and nothing was paid twice.
        string saved = File.ReadAllText(StoreFile);
        // A full interval and one second more make sure that another timed save falls within this
        // run.
        game.Host.RunFor(DataManager.SaveInterval + 1);
        PlayerPrefs.WaitForWrites();
        Assert.NotEqual(saved, File.ReadAllText(StoreFile));
        Assert.Equal(before + 800, StoredCash());
        Assert.DoesNotContain(Debug.Captured, e => e.Level != LogLevel.Info);
    }

    /// <summary>Which files are spoiled and how, the diamonds that must load, and whether a warning (not an error) is due.</summary>
    public static TheoryData<string, string[], string, int> Spoiled => new()
    {
        { "live file garbage", ["live"], "garbage", 10 },
        { "live file cut short", ["live"], "cut", 10 },
        { "live file empty", ["live"], "empty", 10 },
        { "record under its key unreadable", ["live"], "record", 10 },
        { "record entry with a bad type tag", ["live"], "tag", 10 },
        { "live file and newest backup garbage", ["live", "bak1"], "garbage", 9 },
        { "live file missing", ["live"], "missing", 10 },
        { "every copy unreadable", ["live", "bak1", "bak2", "bak3"], "garbage", 7 },
    };

    /// <summary>
    /// The expected count follows from the newest copy that can be read: 10 from the first backup,
    /// 9 from the second when the first is spoiled too, and 7, a new game, when no copy is left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spoiled))]
    public void AnUnreadableLiveSaveLoadsTheNewestReadableBackupAndKeepsTheBadFileAside(string what, string[] files, string how, int diamonds)
    {
        // Four saves: 8, 9, 10 and 11 diamonds; the backups hold the three before the live one.
        using (var game = new GameHost(dataPath: _folder))
        {
            for (int i = 0; i < 4; i++)
            {
                game.Game.SetDiamond(1);
                game.Host.SendToBackground();
                game.Host.ReturnFromBackground();
            }

            game.Host.Quit();
        }

        // Also shows that quitting with nothing changed adds no backup: a second save of 11 would
        // have given 11, 11, 10, 9.
        Assert.Equal([11, 10, 9, 8], new[] { StoreFile, Backup(1), Backup(2), Backup(3) }.Select(StoredDiamonds));
        var badBytes = new Dictionary<string, byte[]>();
        foreach (string file in files)
        {
            string path = file == "live" ? StoreFile : StoreFile + "." + file;
            // The bytes are kept so that the file set aside can be compared with exactly what was
            // on disk.
            badBytes[path] = Spoil(path, how);
        }

        using var again = new GameHost(dataPath: _folder);
        Assert.True(diamonds == again.Database.diamond, what + ": " + again.Database.diamond + " diamonds");
        LogEntry[] problems = Debug.Captured.Where(e => e.Level != LogLevel.Info).ToArray();
        LogEntry problem = Assert.Single(problems);
        // Falling back to a backup is a warning. Only the row that ends with 7 diamonds, where all
        // progress is gone, must report an error.
        Assert.Equal(diamonds == 7 ? LogLevel.Error : LogLevel.Warning, problem.Level);

        // The bad live content is kept aside byte for byte, and no file is left empty.
        if (how != "missing")
        {
            byte[] bad = badBytes[StoreFile];
            string[] asides = Directory.GetFiles(_folder, "*unreadable*");
            // When only the record is bad, the store around it still parses, so the file set aside
            // may hold just the record's text and not the whole store.
            Assert.Contains(asides, a => File.ReadAllBytes(a).SequenceEqual(bad) || (how == "record" && File.ReadAllText(a) == "{\"cash\": 1,"));
        }

        // Empty files are accepted only where the test wrote them itself or where an empty live
        // file was set aside.
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => new FileInfo(f).Length == 0 && !badBytes.ContainsKey(f) && !(how == "empty" && f.Contains("unreadable", StringComparison.Ordinal)));

        // The next save puts a good live file back; the bad one never becomes a backup.
        again.Game.SetDiamond(100);
        again.Host.Quit();
        Assert.Equal(diamonds + 100, StoredDiamonds(StoreFile));
        // In these rows only the live file was bad. The first backup must still hold 10 after the
        // save, which it would not if the bad file had been moved into its place.
        if (diamonds == 10)
        {
            Assert.Equal(10, StoredDiamonds(Backup(1)));
        }
    }

    [Fact]
    public void TemporaryFilesOfAKilledWriteAreRemovedAtTheNextStart()
    {
        using (var game = new GameHost(dataPath: _folder))
        {
            game.Host.Quit();
        }

        // Covers the live file, a backup and a settings file outside this store, each as a write
        // stopped halfway would leave it.
        string[] leftovers = [StoreFile + ".tmp", Backup(1) + ".tmp", Path.Combine(_folder, "AdvancedQASettings.ini.tmp")];
        foreach (string file in leftovers)
        {
            File.WriteAllText(file, "half a wri");
        }

        using var again = new GameHost(dataPath: _folder);
        // This read comes before the check so that PrefsFile has been used too, and not only the
        // store the game loads.
        Morla.Core.PrefsFile.GetInt("anything");
        Assert.DoesNotContain(leftovers, File.Exists);
        Assert.DoesNotContain(Debug.Captured, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// The three rows stop the write at the live file's temporary file or at the first backup's. In
    /// either case the live file and the backups must keep their old bytes.
    /// </summary>
    [Theory]
    [InlineData("read-only", ".tmp")]
    [InlineData("disk full", ".tmp")]
    [InlineData("disk full", ".bak1.tmp")]
    public void ADiskThatRefusesWritesDuringPlayIsToldOnceAndTheOldSaveStays(string fault, string at)
    {
        // Four saves (12 diamonds at last), so the backups are all there.
        using var game = new GameHost(dataPath: _folder);
        // From 7 this gives 8, and the loop saves 9, 10, 11 and 12, so the live file and three
        // backups all exist before the first fault.
        game.Game.SetDiamond(1);
        for (int i = 0; i < 4; i++)
        {
            game.Game.SetDiamond(1);
            game.Host.SendToBackground();
            game.Host.ReturnFromBackground();
        }

        string[] files = [StoreFile, Backup(1), Backup(2), Backup(3)];
        byte[][] good = files.Select(File.ReadAllBytes).ToArray();
        string temporary = StoreFile + at;

        // Each failed write removes its temporary file, so the fault is put back before each write.
        void Fault()
        {
            if (fault == "read-only")
            {
                // A directory at that path can't be opened as a file, so the write fails without
                // any change to permissions. Creating it again when it is already there does
                // nothing.
                Directory.CreateDirectory(temporary);
            }
            else if (!File.Exists(temporary))
            {
                // On Linux, writing to /dev/full fails as if the disk had no space left, so these
                // rows need a system that has this device.
                File.CreateSymbolicLink(temporary, "/dev/full");
            }
        }

        // Three intervals pass with a failed save in each, and the diamonds rise from 12 to 15 in
        // memory only. The single warning below shows that the repeated failures are not reported
        // again.
        for (int turn = 0; turn < 3; turn++)
        {
            Fault();
            game.Game.SetDiamond(1);
            game.Host.RunFor(DataManager.SaveInterval + 0.5);
            PlayerPrefs.WaitForWrites();
        }

        Assert.Equal(DataManager.CannotSaveText, Notification.instance!.warning.Content);
        Assert.Single(Debug.Captured, e => e.Level == LogLevel.Warning && e.Message.StartsWith("DataManager: progress cannot be saved", StringComparison.Ordinal));

        // The live file and every backup are as they were.
        Assert.Equal(good, files.Select(File.ReadAllBytes));

        // Quitting does not crash; the file is whole (a retry at quit may find the disk free again).
        Fault();
        game.Host.Quit();
        // 12 means that the save at quit failed as well, 15 that a retry got through. Any other
        // count would mean a damaged or mixed-up file.
        Assert.Contains(StoredDiamonds(StoreFile), new[] { 12, 15 });
        Assert.Equal(15, game.Database.diamond);
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => new FileInfo(f).Length == 0 && f != temporary);

        // Once the disk takes writes again, the progress is saved.
        if (Directory.Exists(temporary))
        {
            Directory.Delete(temporary);
        }

        // File.Delete ignores a missing file but throws on a directory, so the directory of the
        // read-only row has to be removed first.
        File.Delete(temporary);
        game.Game.SetDiamond(1);
        game.Host.SendToBackground();
        Assert.Equal(16, StoredDiamonds(StoreFile));
    }

    [Fact]
    public void ADataFolderRemovedDuringPlayIsMadeAgainAndSaidOnceOnScreenAndInAFreshLog()
    {
        using var game = new GameHost(dataPath: _folder);
        string log = Path.Combine(_folder, "Dumbwaiter.log");
        // The log lies in the folder about to be deleted, so the log and the save both have to
        // recover.
        Debug.SetLogFile(log);
        game.Game.SetDiamond(1);
        game.Host.SendToBackground();
        game.Host.ReturnFromBackground();
        Assert.True(File.Exists(StoreFile));

        Directory.Delete(_folder, recursive: true);
        // Two saves follow the deletion, so the single log entry below proves that the second one
        // does not report the folder again.
        for (int turn = 0; turn < 2; turn++)
        {
            game.Game.SetDiamond(1);
            game.Host.RunFor(DataManager.SaveInterval + 0.5);
            PlayerPrefs.WaitForWrites();
        }

        // One more step after the write has finished lets the game act on its outcome before the
        // notice is checked.
        game.Host.Step();
        Assert.Equal(game.Database.diamond, StoredDiamonds(StoreFile));
        Assert.Equal(DataManager.FolderRemadeText, Notification.instance!.warning.Content);
        LogEntry said = Assert.Single(Debug.Captured, e => e.Level != LogLevel.Info);
        Assert.Equal("The data folder " + _folder + " was removed while the game ran; it was made again (with a fresh log) and the game saves there", said.Message);

        // The log goes on in the folder that is there now, starting with that line.
        Debug.Log("a later line");
        // Detaches the log before it is read and before Dispose deletes the folder.
        Debug.SetLogFile(null);
        string[] lines = File.ReadAllLines(log);
        Assert.EndsWith(said.Message, lines[0], StringComparison.Ordinal);
        Assert.EndsWith("a later line", lines[^1], StringComparison.Ordinal);
    }

    private string Backup(int generation) => StoreFile + ".bak" + generation;

    /// <summary>
    /// Overwrites or deletes one file and returns the bytes written, or an empty array for a
    /// deleted file. The file must exist, since its content is read first.
    /// </summary>
    private static byte[] Spoil(string path, string how)
    {
        byte[] content = File.ReadAllBytes(path);
        // Garbage, cut and empty break the whole file. Record and tag leave a store that parses
        // and spoil only the TestSave entry, so they test the checks behind the first parse.
        byte[] bad = how switch
        {
            "garbage" => Encoding.UTF8.GetBytes("\u0000\u0001 not json at all"),
            "cut" => content[..(content.Length / 2)],
            "empty" => [],
            "record" => Encoding.UTF8.GetBytes(Replace(content, "TestSave", "{\"t\": 2, \"v\": \"{\\\"cash\\\": 1,\"}")),
            "tag" => Encoding.UTF8.GetBytes(Replace(content, "TestSave", "{\"t\": 2.5, \"v\": \"x\"}")),
            _ => [],
        };
        if (how == "missing")
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllBytes(path, bad);
        }

        return bad;
    }

    /// <summary>
    /// Swaps one entry and keeps the others. The entry is parsed first, so it has to be valid JSON
    /// itself, even when the string inside it is not.
    /// </summary>
    private static string Replace(byte[] store, string key, string entry)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(store)!.AsObject();
        root[key] = System.Text.Json.Nodes.JsonNode.Parse(entry);
        return root.ToJsonString();
    }

    private int StoredDiamonds(string file) => Record(file).GetProperty("diamond").GetInt32();

    private double StoredCash() => Record(StoreFile).GetProperty("cash").GetDouble();

    /// <summary>
    /// The save is JSON inside a JSON string, the v of the TestSave entry, so it takes two parses.
    /// </summary>
    private static JsonElement Record(string file)
    {
        using JsonDocument store = JsonDocument.Parse(File.ReadAllText(file));
        using JsonDocument record = JsonDocument.Parse(store.RootElement.GetProperty("TestSave").GetProperty("v").GetString()!);
        // The clone outlives the two documents. An element taken straight from the record would be
        // unusable once its document is disposed on return.
        return record.RootElement.Clone();
    }
}
