using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// --export-save and --import-save: the save transfer of the settings screen, from the command
/// line and without a window. Run them while the game is closed, or it writes over the import
/// when it quits.
/// </summary>
internal static class SaveFileCommand
{
    /// <summary>Does what the options ask; 0 on success, 2 with one line on stderr otherwise.</summary>
    public static int Run(CommandLineOptions options)
    {
        using var engine = new EngineLoop(new HostOptions { DataPath = options.DataDir, LogToFile = true });
        Configuration? configuration = Resources.Load<Configuration>(Configuration.ResourceName);
        if (configuration is null)
        {
            return Fail("The game's settings (" + Configuration.ResourceName + ".json) are missing.");
        }

        try
        {
            return options.ExportSavePath is { } export ? Export(configuration, export) : Import(configuration, options.ImportSavePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message);
        }
    }

    private static int Export(Configuration configuration, string path)
    {
        string key = configuration.general.dataName;
        if (!PlayerPrefs.HasKey(key))
        {
            return Fail("There is no saved game in " + Application.PersistentDataPath + ".");
        }

        string record = PlayerPrefs.GetString(key);
        if (!DataManager.TryReadRecord(record, configuration, out _))
        {
            return Fail("The saved game in " + Application.PersistentDataPath + " cannot be read; nothing was exported.");
        }

        AtomicFile.WriteAllText(path, SaveTransfer.Export(record) + "\n");
        Console.WriteLine("Save exported to " + path);
        Debug.Log("Save exported to " + path);
        return 0;
    }

    private static int Import(Configuration configuration, string path)
    {
        // Only a regular file of a save's size: a FIFO or /dev/zero would never end.
        if (!SaveTransfer.TryImport(RegularFile.ReadAllText(path, RegularFile.SaveCap), configuration, out Database? imported, out string problem))
        {
            return Fail(problem + " Nothing was changed.");
        }

        string? backup = SaveTransfer.Store(configuration, imported);
        string kept = backup is null ? "there was no game before it." : "the game before it was kept as " + backup + ".";
        Console.WriteLine("Save imported from " + path + "; " + kept);
        Debug.Log("Save imported from " + path + "; " + kept);
        return 0;
    }

    private static int Fail(string line)
    {
        Console.Error.WriteLine(line);
        return 2;
    }
}
