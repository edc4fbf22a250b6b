using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Screens;

/// <summary>
/// "Export save" puts the save on the clipboard as one line of text; "Import save" asks first,
/// then reads such a line from the clipboard, keeps the current game as a backup and restarts
/// the game scene on the imported one. Anything it cannot read is refused with the reason.
/// </summary>
public static class SaveTransferButtons
{
    public const string Exported = "Save copied to the clipboard.";
    public const string NothingToImport = "Copy an exported save to the clipboard first.";
    public const string ImportQuestion = "Replace this restaurant with the save on the clipboard? The current one is kept as a backup.";

    public static void Export()
    {
        DataManager data = DataManager.Instance;
        data.SaveDatabase();
        Clipboard.SetText(SaveTransfer.Export(PlayerPrefs.GetString(data.configuration.general.dataName)));
        Debug.Log("Save exported to the clipboard.");
        Notification.instance?.Success(Localized.Text("transfer.exported", Exported));
    }

    public static void Import()
    {
        if (string.IsNullOrWhiteSpace(Clipboard.GetText()))
        {
            Refuse(Localized.Text("transfer.nothing_to_import", NothingToImport));
            return;
        }

        Notification.instance?.Confirm(Apply, Localized.Text("transfer.import_question", ImportQuestion));
    }

    private static void Apply() => Replace(Clipboard.GetText());

    /// <summary>
    /// Makes the save in <paramref name="text"/> the game, as an import does: refused with the
    /// reason when it fails its checks, else the current game is kept as a backup and the scene
    /// restarts on the new one. False when nothing changed.
    /// </summary>
    public static bool Replace(string? text)
    {
        DataManager data = DataManager.Instance;
        if (!SaveTransfer.TryImport(text, data.configuration, out Database? imported, out string problem))
        {
            Debug.LogWarning("Save import refused: " + problem);
            Refuse(Shown(problem));
            return false;
        }

        // The backup holds the game as it stands this moment.
        data.SaveDatabase();
        string? backup;
        try
        {
            backup = SaveTransfer.Store(data.configuration, imported);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Save import failed: " + e.Message);
            Refuse(DataManager.CannotSaveText);
            return false;
        }

        Debug.Log("Save imported; the game before it was kept as " + (backup ?? "nothing (there was none)") + ".");

        // Nothing of the old game may be written over the new one while the scene is rebuilt.
        data.database = imported;
        SceneManager.LoadScene(SceneManager.ActiveScene.Name);
        return true;
    }

    private static string Shown(string problem) => problem switch
    {
        SaveTransfer.NotASave => Localized.Text("transfer.not_a_save", SaveTransfer.NotASave),
        SaveTransfer.Damaged => Localized.Text("transfer.damaged", SaveTransfer.Damaged),
        _ => Localized.Text("transfer.unreadable", SaveTransfer.Unreadable),
    };

    private static void Refuse(string text)
    {
        Notification.instance?.Warning(text);
        SoundManager.Instance.Play(SoundManager.Notification);
    }
}
