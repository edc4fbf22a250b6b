/*
 * Puts the store's files into awkward states on disk and checks what saving and opening make of
 * them. Most tests use Save to write a numbered generation through PlayerPrefs, and some then use
 * Stored to read a file's number directly, without disturbing the store in memory. A save moves
 * the previous live file into backup 1 and older ones down a slot, so the number in a file tells
 * which save it came from. RegularFile is tested on its own for the rule on which paths may be
 * read at all.
 */
using System.Globalization;
using System.Text;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

namespace Platform.Tests;

/// <summary>The store's file, its backups and the copies kept aside, with odd things in their places.</summary>
public sealed class StoreFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dw-store-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public StoreFileTests() => _host = new HeadlessHost(new HostOptions { DataPath = _folder, RethrowExceptions = true });

    private string Live => Path.Combine(_folder, PlayerPrefs.FileName);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AFolderInABackupSlotCostsNoSaveAndNoBackupBelowIt(int blocked)
    {
        // Saves 1 to 4: the live file holds 4, the backups 3, 2 and 1.
        for (int n = 1; n <= 4; n++)
        {
            Save(n);
        }

        // The slot holds a file after four saves, and a directory cannot be created over a file,
        // so the file goes first.
        File.Delete(PlayerPrefs.BackupPath(blocked));
        Directory.CreateDirectory(PlayerPrefs.BackupPath(blocked));

        for (int n = 5; n <= 7; n++)
        {
            Assert.True(Save(n), "save " + n + ": " + PlayerPrefs.WriteError);
        }

        Assert.Equal(7, Stored(Live));

        // Above the folder the backups rotate as ever; below it they are as they were.
        int[] expected = [6, 5, 4];
        // Worked through for blocked = 2: slot 1 holds 6, slot 2 is the folder, and slot 3 still
        // holds 1 from before. For blocked = 1 nothing can rotate, so slots 2 and 3 keep 2 and 1.
        int[] before = [3, 2, 1];
        for (int generation = 1; generation <= PlayerPrefs.BackupCount; generation++)
        {
            string slot = PlayerPrefs.BackupPath(generation);
            if (generation < blocked)
            {
                Assert.Equal(expected[generation - 1], Stored(slot));
            }
            else if (generation == blocked)
            {
                Assert.True(Directory.Exists(slot));
            }
            else
            {
                Assert.Equal(before[generation - 1], Stored(slot));
            }
        }

        // Three saves ran into the folder but only one warning may be logged, so a lasting
        // obstacle does not fill the log.
        LogEntry warning = Assert.Single(Debug.Captured, e => e.Level != LogLevel.Info);
        Assert.Contains(PlayerPrefs.BackupPath(blocked) + " is not a file", warning.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("an earlier copy")]
    [InlineData("a folder")]
    public void AnUnreadableStoreIsKeptAsideUnderAnotherNameWhenItsNameIsTaken(string taken)
    {
        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.Save();
        File.WriteAllText(Live, "\u0001 not a store");

        // The copy is named after the second it is made: both seconds the open may fall in are taken.
        DateTime now = DateTime.UtcNow;
        string[] names = [Aside(now), Aside(now.AddSeconds(1))];
        foreach (string name in names)
        {
            if (taken == "a folder")
            {
                Directory.CreateDirectory(name);
            }
            else
            {
                File.WriteAllText(name, "the earlier copy");
            }
        }

        PlayerPrefs.Open(_folder);

        // GetFiles leaves out directories, and the filter removes the earlier copies made above,
        // so what remains is the copy made by Open. Exactly one is expected.
        string[] copies = Directory.GetFiles(_folder, PlayerPrefs.FileName + ".unreadable-*").Where(f => !names.Contains(f)).ToArray();
        Assert.Equal("\u0001 not a store", File.ReadAllText(Assert.Single(copies)));
        if (taken != "a folder")
        {
            // The earlier copies must keep their contents: a taken name means choosing another
            // one, not overwriting.
            Assert.All(names, n => Assert.Equal("the earlier copy", File.ReadAllText(n)));
        }

        Assert.Contains(Debug.Captured, e => e.Message.Contains("kept as " + copies[0], StringComparison.Ordinal));
    }

    [Fact]
    public void AStoreFileLargerThanTheCapIsNotReadAndItsBackupLoads()
    {
        // Two saves leave 2 in the live file and 1 in the first backup, so reading 1 after Open
        // proves that the backup was used.
        Save(1);
        Save(2);
        using (var huge = new FileStream(Live, FileMode.Create))
        {
            // SetLength gives the file its size without writing eight million bytes. One byte over
            // the cap is enough, since the cap itself is still allowed.
            huge.SetLength(RegularFile.SaveCap + 1);
        }

        PlayerPrefs.Open(_folder);

        Assert.Equal(1, PlayerPrefs.GetInt("n"));
        Assert.Equal(PlayerPrefs.BackupPath(1), PlayerPrefs.LoadedBackup);
        Assert.Contains(Debug.Captured, e => e.Level != LogLevel.Info && e.Message.Contains("more than a save can be", StringComparison.Ordinal));
    }

    /// <summary>What may be read as a save, and the reason given for what may not.</summary>
    [Theory]
    [InlineData("small file", null)]
    [InlineData("link to a small file", null)]
    [InlineData("file at the cap", null)]
    [InlineData("file over the cap", "is 8,000,001 bytes, more than a save can be (8,000,000)")]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("link to /dev/zero", "is not a regular file")]
    [InlineData("missing", "does not exist")]
    public void OnlyARegularFileWithinTheCapIsRead(string what, string? problem)
    {
        // Each case but "missing" puts something at this path; "missing" matches no case below, so
        // nothing is created there.
        string path = Path.Combine(_folder, "candidate");
        string small = Path.Combine(_folder, "small");
        File.WriteAllText(small, "{}");
        switch (what)
        {
            case "small file":
                File.Copy(small, path);
                break;
            case "link to a small file":
                // Links are judged by what they point to: this one is accepted, while the link to
                // a device further down is refused.
                File.CreateSymbolicLink(path, small);
                break;
            case "file at the cap":
            case "file over the cap":
                using (var file = new FileStream(path, FileMode.Create))
                {
                    file.SetLength(RegularFile.SaveCap + (what == "file at the cap" ? 0 : 1));
                }

                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                // Opening a fifo to read blocks until someone opens it to write, so the check has
                // to recognise it without opening it that way, or this case would hang.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                    // Without this check a failed mkfifo would show up below as a misleading "does
                    // not exist".
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "link to /dev/zero":
                // Reading /dev/zero never reaches an end, so it has to be refused for its kind; a
                // size check alone is not enough.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        Assert.Equal(problem, RegularFile.Problem(path, RegularFile.SaveCap));
        if (problem is null)
        {
            Assert.Equal(File.ReadAllBytes(path).Length, RegularFile.ReadAllBytes(path, RegularFile.SaveCap).Length);
        }
        else
        {
            // Reading applies the same check as Problem and puts the path in front of the same
            // reason, so the two cannot disagree about a file.
            var refused = Assert.Throws<RefusedFileException>(() => RegularFile.ReadAllBytes(path, RegularFile.SaveCap));
            Assert.Equal(path + " " + problem, refused.Message);
        }
    }

    /// <summary>The store holds the service token: no other user of the machine may read it or its backups.</summary>
    [Fact]
    public void TheStoreAndItsBackupsAreReadableByTheirOwnerOnly()
    {
        // Windows has no Unix file modes, and the calls below throw there.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Save(1);
        // The live file is opened up to group and others on purpose. Saves 2 to 5 then replace it
        // and fill the three backup slots, so a mode carried over from the replaced file would
        // show.
        File.SetUnixFileMode(Live, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        for (int n = 2; n <= 5; n++)
        {
            Assert.True(Save(n));
        }

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(ownerOnly, File.GetUnixFileMode(Live));
        for (int backup = 1; backup <= 3; backup++)
        {
            Assert.Equal(ownerOnly, File.GetUnixFileMode(PlayerPrefs.BackupPath(backup)));
        }

        Assert.Equal(5, Stored(Live));
    }

    /// <summary>
    /// Gives each save its own number under one key and passes on whether the write succeeded.
    /// </summary>
    private static bool Save(int n)
    {
        PlayerPrefs.SetInt("n", n);
        return PlayerPrefs.Save();
    }

    /// <summary>
    /// Reads the number from a file shaped like {"n": {"v": "7"}}, where the value is stored as a
    /// string. It throws if the file is not JSON or has no such key, which fails the calling test.
    /// </summary>
    private static int Stored(string file)
    {
        using var document = System.Text.Json.JsonDocument.Parse(Encoding.UTF8.GetString(File.ReadAllBytes(file)));
        return int.Parse(document.RootElement.GetProperty("n").GetProperty("v").GetString()!, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Builds the name the store gives a copy set aside at that second. It must follow the store's
    /// own naming, or the names would not be taken when Open looks for one.
    /// </summary>
    private string Aside(DateTime utc) => Live + ".unreadable-" + utc.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
}
