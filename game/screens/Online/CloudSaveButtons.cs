/*
 * Carries the save between this game and the service, starting from Upload or Download and
 * continuing in callbacks once the service answers. Both stop with a warning when Client finds no
 * connection. An upload goes out unforced, and SaveChoicePopup comes up if the service reports a
 * conflict; Download asks before replacing anything. The class keeps no state of its own: the
 * export line or the downloaded save travels inside the callbacks.
 */
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Services;
using Morla.Backend;

namespace Dumbwaiter.Game.Screens.Online;

/// <summary>
/// "Upload save" stores the game at the service as its export line; "Download save" brings the
/// stored one back. Where the two differ the player chooses which to keep, seeing both; a
/// download replaces the game through the same checks and backup as an import.
/// </summary>
public static class CloudSaveButtons
{
    public const string Uploaded = "Save uploaded.";
    public const string NothingStored = "There is no save in the cloud yet.";
    public const string NotTaken = "The service did not take the request.";
    public const string ConflictQuestion = "The cloud holds a save that is newer or further on. Which one do you keep?";
    public const string DownloadQuestion = "Replace this restaurant with the cloud save? The current one is kept as a backup.";
    public const string KeptLocal = "This game is kept.";

    public static void Upload()
    {
        if (Client() is not { } client)
        {
            return;
        }

        // Taken once and captured: if the player keeps this game after a conflict, Overwrite sends
        // this same line, not a later state of the game.
        string line = ExportLine();
        client.UploadSave(line, force: false, answer => UploadAnswered(answer, line));
    }

    public static void Download()
    {
        if (Client() is not { } client)
        {
            return;
        }

        client.DownloadSave(answer =>
        {
            // The dialog needs the summary and Replace needs the save text, so a Found answer
            // lacking either goes to Failed and is reported as refused.
            if (answer is { Status: CloudSaveStatus.Found, Stored: { } stored, Save: { } save })
            {
                // Saved first because Local stamps its summary with the present time, which holds
                // only right after a save.
                DataManager.Instance.SaveDatabase();
                Choice()?.Ask(Localized.Text("cloud.download_question", DownloadQuestion), Local(), stored, KeepLocal, () => Replace(save));
            }
            else
            {
                Failed(answer, "download");
            }
        });
    }

    /// <summary>This game as the cloud dialog shows it: saved now, its floors and cash earned.</summary>
    public static CloudSaveSummary Local()
    {
        Database database = DataManager.Instance.database;
        // Counts the floors of the targeted restaurant alone. With 3 restaurants, a target of 5 is
        // clamped to index 2. An empty list is handled first, because its upper bound of -1 would
        // make Math.Clamp throw.
        int floors = database.restaurant.Count == 0 ? 0 : database.restaurant[Math.Clamp(database.targetRestaurant, 0, database.restaurant.Count - 1)].kitchen.Count;
        return new CloudSaveSummary(Clock.UtcNow, floors, database.statistics.cashEarned);
    }

    private static void UploadAnswered(CloudSaveAnswer answer, string line)
    {
        switch (answer)
        {
            case { Status: CloudSaveStatus.Saved }:
                Debug.Log("Cloud save: uploaded");
                Tell(Localized.Text("cloud.uploaded", Uploaded));
                break;
            // Incoming fills this game's side of the dialog, so Local is not needed here. A
            // conflict without both summaries drops to the default case.
            case { Status: CloudSaveStatus.Conflict, Stored: { } stored, Incoming: { } incoming }:
                Debug.Log("Cloud save: the stored save differs (" + answer.Reason + "); asking which to keep");
                Choice()?.Ask(Localized.Text("cloud.conflict", ConflictQuestion), incoming, stored, () => Overwrite(line), TakeCloud);
                break;
            default:
                Failed(answer, "upload");
                break;
        }
    }

    /// <summary>
    /// Runs after the player has chosen, so it forces the upload; any answer but Saved is reported
    /// and not asked about again.
    /// </summary>
    private static void Overwrite(string line) =>
        Client()?.UploadSave(line, force: true, answer =>
        {
            if (answer.Status == CloudSaveStatus.Saved)
            {
                Debug.Log("Cloud save: uploaded over the stored one");
                Tell(Localized.Text("cloud.uploaded", Uploaded));
            }
            else
            {
                Failed(answer, "upload");
            }
        });

    /// <summary>
    /// The conflict handler works from summaries only, so the save itself is fetched now, and
    /// replaced without a second question.
    /// </summary>
    private static void TakeCloud() =>
        Client()?.DownloadSave(answer =>
        {
            if (answer is { Status: CloudSaveStatus.Found, Save: { } save })
            {
                Replace(save);
            }
            else
            {
                Failed(answer, "download");
            }
        });

    private static void Replace(string save)
    {
        if (SaveTransferButtons.Replace(save))
        {
            Debug.Log("Cloud save: downloaded");
        }
    }

    private static void KeepLocal()
    {
        Debug.Log("Cloud save: this game kept");
        Tell(Localized.Text("cloud.kept_local", KeptLocal));
    }

    /// <summary>
    /// SaveDatabase must come first: the export reads the text stored in PlayerPrefs, not the live
    /// database, and would otherwise carry the previous save.
    /// </summary>
    private static string ExportLine()
    {
        DataManager data = DataManager.Instance;
        data.SaveDatabase();
        return SaveTransfer.Export(PlayerPrefs.GetString(data.configuration.general.dataName));
    }

    /// <summary>
    /// The word in what reaches only the log; the player's message depends on the status alone.
    /// </summary>
    private static void Failed(CloudSaveAnswer answer, string what)
    {
        switch (answer.Status)
        {
            case CloudSaveStatus.Missing:
                Tell(Localized.Text("cloud.nothing_stored", NothingStored));
                break;
            case CloudSaveStatus.Unreachable:
                Debug.LogWarning("Cloud save: " + what + " failed: the service cannot be reached");
                Warn(Localized.Text("settings.offline", OnlinePanel.OfflineText));
                break;
            default:
                Debug.LogWarning("Cloud save: " + what + " refused: " + answer.Reason);
                Warn(Localized.Text("cloud.not_taken", NotTaken));
                break;
        }
    }

    private static BackEndManager? Client()
    {
        BackEndManager? client = BackEndManager.Online();
        if (client is null)
        {
            Warn(Localized.Text("settings.offline", OnlinePanel.OfflineText));
        }

        return client;
    }

    /// <summary>
    /// A destroyed dialog counts as none; the callers then skip Ask, and neither save changes.
    /// </summary>
    private static SaveChoicePopup? Choice() => SaveChoicePopup.instance is { IsAlive: true } live ? live : null;

    private static void Tell(string text) => Notification.instance?.Warning(text);

    private static void Warn(string text)
    {
        Notification.instance?.Warning(text);
        SoundManager.Instance.Play(SoundManager.Notification);
    }
}
