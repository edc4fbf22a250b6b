using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;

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
        Notification.instance?.Warning(Exported);
    }

    public static void Import()
    {
        if (string.IsNullOrWhiteSpace(Clipboard.GetText()))
        {
            Refuse(NothingToImport);
            return;
        }

        Notification.instance?.Confirm(Apply, ImportQuestion);
    }

    private static void Apply()
    {
        DataManager data = DataManager.Instance;
        if (!SaveTransfer.TryImport(Clipboard.GetText(), data.configuration, out Database? imported, out string problem))
        {
            Debug.LogWarning("Save import refused: " + problem);
            Refuse(problem);
            return;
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
            return;
        }

        Debug.Log("Save imported; the game before it was kept as " + (backup ?? "nothing (there was none)") + ".");

        // Nothing of the old game may be written over the new one while the scene is rebuilt.
        data.database = imported;
        SceneManager.LoadScene(SceneManager.ActiveScene.Name);
    }

    private static void Refuse(string text)
    {
        Notification.instance?.Warning(text);
        SoundManager.Instance.Play(SoundManager.Notification);
    }
}
