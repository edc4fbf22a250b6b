/*
 * Runs the save export and import commands in the test's own process and judges them by exit code
 * and by what is on disk afterwards. Store seeds a data folder through a short-lived EngineLoop,
 * Run parses the arguments as a command line, and Read opens the folder again to see what the game
 * would load. Each engine is disposed before the next command runs, so a folder is never held by
 * the helper while the command works on it.
 */
using Dumbwaiter.Desktop.Hosting;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;

namespace Desktop.Tests;

/// <summary>--export-save and --import-save, run as the player runs them, on their own data folders.</summary>
public sealed class SaveFileCommandTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dumbwaiter-savefile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void AnExportedFileImportedIntoAnotherFolderBringsTheGameThere()
    {
        string home = Folder("home");
        string file = Path.Combine(_root, "my.save");
        Store(home, cash: 777, floors: 3);

        Assert.Equal(0, Run("--data-dir", home, "--export-save", file));
        Assert.StartsWith(SaveTransfer.Prefix, File.ReadAllText(file));

        string elsewhere = Folder("elsewhere");
        // The target starts with different cash and no kitchens, so the values found after the
        // import can only have come from the file.
        Store(elsewhere, cash: 5, floors: 0);
        Assert.Equal(0, Run("--data-dir", elsewhere, "--import-save", file));

        Database imported = Read(elsewhere);
        Assert.Equal((777.0, 3), (imported.cash, imported.restaurant[0].kitchen.Count));
        // The save that was replaced is kept beside the store: exactly one backup, still holding
        // the 5 cash from before.
        string backup = Assert.Single(Directory.GetFiles(elsewhere, "*-before-import-*.json"));
        Assert.Equal(5, Json.FromJson<Database>(File.ReadAllText(backup)).cash);
    }

    [Fact]
    public void ATamperedFileIsRefusedWithExitCodeTwoAndTheStoreIsUntouched()
    {
        string home = Folder("home");
        string file = Path.Combine(_root, "my.save");
        Store(home, cash: 777, floors: 3);
        Assert.Equal(0, Run("--data-dir", home, "--export-save", file));
        string line = File.ReadAllText(file).Trim();
        // Swaps the character at index 20 for a different one: an A becomes B, anything else
        // becomes A. The length stays the same, so only the content can give the change away.
        File.WriteAllText(file, line[..20] + (line[20] == 'A' ? 'B' : 'A') + line[21..]);

        string elsewhere = Folder("elsewhere");
        Store(elsewhere, cash: 5, floors: 1);
        string before = File.ReadAllText(Path.Combine(elsewhere, "playerprefs.json"));

        Assert.Equal(2, Run("--data-dir", elsewhere, "--import-save", file));
        Assert.Equal(before, File.ReadAllText(Path.Combine(elsewhere, "playerprefs.json")));
        // A refused import must stop before the backup is made, not only before the store is
        // written.
        Assert.Empty(Directory.GetFiles(elsewhere, "*-before-import-*"));
        // A folder without a store has nothing to export, which ends in the same exit code 2.
        Assert.Equal(2, Run("--data-dir", Folder("empty"), "--export-save", file));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("larger than a save")]
    [InlineData("folder")]
    public void AnImportFromWhatIsNotASaveSizedRegularFileIsRefusedUnread(string what)
    {
        string home = Folder("home");
        Store(home, cash: 5, floors: 1);
        string before = File.ReadAllText(Path.Combine(home, "playerprefs.json"));
        string file = Path.Combine(_root, "in.save");
        switch (what)
        {
            case "fifo":
                // Opening it to read would wait for a writer for ever.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", file))
                {
                    // The pipe has to exist before the import looks at the path.
                    mkfifo.WaitForExit();
                }

                break;
            case "/dev/zero":
                // Reading through this link would never reach an end, so a check has to come
                // before the read.
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            case "larger than a save":
                using (var huge = new FileStream(file, FileMode.Create))
                {
                    // Sets the length to one byte over the cap without writing any content.
                    huge.SetLength(RegularFile.SaveCap + 1);
                }

                break;
            default:
                Directory.CreateDirectory(file);
                break;
        }

        // The command runs in this process, so one that opened the pipe would hang the test
        // instead of returning 2.
        Assert.Equal(2, Run("--data-dir", home, "--import-save", file));
        Assert.Equal(before, File.ReadAllText(Path.Combine(home, "playerprefs.json")));
        Assert.Empty(Directory.GetFiles(home, "*-before-import-*"));
    }

    private static int Run(params string[] args) => SaveFileCommand.Run(CommandLineOptions.Parse(args));

    private string Folder(string name)
    {
        string folder = Path.Combine(_root, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Writes a save with the given cash and one level 1 kitchen per floor in the first restaurant;
    /// floors: 3 adds floors 0, 1 and 2. The record goes under the configuration's dataName, the
    /// key Read uses too.
    /// </summary>
    private static void Store(string folder, double cash, int floors)
    {
        using var engine = new EngineLoop(new HostOptions { DataPath = folder });
        Configuration configuration = Resources.Load<Configuration>(Configuration.ResourceName)!;
        var database = new Database(configuration) { cash = cash };
        for (int i = 0; i < floors; i++)
        {
            database.restaurant[0].kitchen.Add(new KitchenData { level = 1, floor = i });
        }

        PlayerPrefs.SetString(configuration.general.dataName, Json.ToJson(database));
        Assert.True(PlayerPrefs.Save());
    }

    private static Database Read(string folder)
    {
        using var engine = new EngineLoop(new HostOptions { DataPath = folder });
        Configuration configuration = Resources.Load<Configuration>(Configuration.ResourceName)!;
        return Json.FromJson<Database>(PlayerPrefs.GetString(configuration.general.dataName));
    }
}
