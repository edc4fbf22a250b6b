/*
 * Builds the objects behind the online settings and wires them to the code that drives them. Build
 * creates the switch, the cloud row and the offline line and hands them to an OnlinePanel, which
 * from then on decides what is visible. It also builds the save dialog through BuildChoice, which
 * uses Column once for each side. The dialog is not returned: CloudSaveButtons reaches it through
 * SaveChoicePopup.instance.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core.Online;
using static Dumbwaiter.Game.Scenes.SceneKit;

namespace Dumbwaiter.Game.Screens.Online;

/// <summary>
/// Lays out the settings' online rows and the dialog that asks which save to keep.
/// </summary>
/// <remarks>
/// Names to find them by: "OnlineButton" (its label "OnlineStatus"), "UploadSaveButton",
/// "DownloadSaveButton", "OfflineLine"; in the dialog "KeepLocalButton", "KeepCloudButton",
/// "SaveChoiceClose".
/// </remarks>
public static class OnlineScreens
{
    /// <summary>The switch goes at <paramref name="switchPosition"/>; the cloud row, or the offline line, at <paramref name="rowY"/>.</summary>
    public static OnlinePanel Build(GameObject holder, Transform popups, Transform panel, Vector2 switchPosition, float rowY)
    {
        // The panel's fields start out null and its first Refresh uses all six of them, so they
        // must be filled here before its Start or Update runs.
        OnlinePanel online = holder.AddComponent<OnlinePanel>();
        holder.AddComponent<OnlineScore>();
        online.onSprite = new Sprite("button_green", 100f, 100f);
        online.offSprite = new Sprite("button_grey", 100f, 100f);
        // Grey and "Online: Off" are only a starting look. The panel begins in its Unset state, so
        // its first Refresh sets the picture and the label to match the real setting.
        GameObject button = TapButton("OnlineButton", panel, "button_grey", TopCenter, new Vector2(196f, 86f), switchPosition, online.Toggle);
        online.switchImage = button.GetComponent<Image>()!;
        online.switchLabel = Label("OnlineStatus", button.Transform, Center, new Vector2(186f, 60f), new Vector2(0f, 3f), 28f, Localized.Text("settings.online_off", "Online: Off"));

        GameObject row = Rect("CloudRow", panel, TopCenter, new Vector2(400f, 86f), new Vector2(0f, rowY));
        GameObject upload = TapButton("UploadSaveButton", row.Transform, "button_blue", MiddleLeft, new Vector2(196f, 86f), Vector2.Zero, CloudSaveButtons.Upload);
        Label("UploadSaveLabel", upload.Transform, Center, new Vector2(186f, 60f), new Vector2(0f, 3f), 25f, Localized.Text("settings.upload_save", "Upload save"));
        GameObject download = TapButton("DownloadSaveButton", row.Transform, "button_blue", MiddleRight, new Vector2(196f, 86f), Vector2.Zero, CloudSaveButtons.Download);
        Label("DownloadSaveLabel", download.Transform, Center, new Vector2(186f, 60f), new Vector2(0f, 3f), 25f, Localized.Text("settings.download_save", "Download save"));
        online.cloudRow = row;
        // The row and the offline line share rowY, so they must not show together. Both start
        // hidden; the panel shows the row when On, the line when Offline and neither when Off.
        row.SetActive(false);

        Text line = Label("OfflineLine", panel, TopCenter, new Vector2(500f, 86f), new Vector2(0f, rowY), 26f, Localized.Text("settings.offline", OnlinePanel.OfflineText));
        line.Wrap = true;
        Brown(line);
        online.offlineLine = line.GameObject;
        line.GameObject.SetActive(false);

        BuildChoice(popups);
        return online;
    }

    /// <summary>
    /// The SaveChoicePopup component sits on the holder, while the backdrop under it is what opens
    /// and closes. Hiding only that root at the end leaves the holder active while the dialog is
    /// closed.
    /// </summary>
    private static void BuildChoice(Transform popups)
    {
        var holder = new GameObject("SaveChoicePopup", popups, rect: true);
        holder.RectTransform!.Stretch();
        SaveChoicePopup choice = holder.AddComponent<SaveChoicePopup>();
        GameObject root = ScreenBackdrop("SaveChoice", holder.Transform);
        choice.popup = root;
        GameObject card = ScreenCard(root, "SaveChoice", new Vector2(640f, 660f), Vector2.Zero);
        CardHeader(card.Transform, Localized.Text("cloud.title", "Cloud save"), "SaveChoiceClose", choice.Close);

        // Created without text, since Ask sets the question each time. With its pivot at the top,
        // the box runs from 90 to 210 below the card's top edge, leaving 30 above the two columns
        // that start at 240.
        choice.question = Label("SaveChoiceText", card.Transform, TopCenter, new Vector2(560f, 120f), new Vector2(0f, -90f), 28f);
        choice.question.Wrap = true;
        choice.question.RectTransform!.Pivot = TopCenter;
        Brown(choice.question);

        (choice.localTime, choice.localFloors, choice.localEarned) = Column(card.Transform, "Local", -150f, Localized.Text("cloud.this_game", "This game"), "KeepLocalButton", choice.KeepLocal);
        (choice.cloudTime, choice.cloudFloors, choice.cloudEarned) = Column(card.Transform, "Cloud", 150f, Localized.Text("cloud.cloud_save", "Cloud save"), "KeepCloudButton", choice.KeepCloud);
        root.SetActive(false);
    }

    /// <summary>
    /// Builds one side of the dialog and returns its three value labels, which stay blank until Ask
    /// fills them. All three are of type Text, so the compiler would not notice a changed order; it
    /// must match the assignments in BuildChoice.
    /// </summary>
    private static (Text Time, Text Floors, Text Earned) Column(Transform card, string name, float x, string heading, string keepName, Action keep)
    {
        // At x of -150 and 150, wells 280 wide cover -290 to -10 and 10 to 290: a gap of 20
        // between them and 30 to each edge of the 640 wide card. A wider well needs new x values
        // too.
        GameObject well = Rect(name + "Save", card, TopCenter, new Vector2(280f, 380f), new Vector2(x, -240f));
        well.RectTransform!.Pivot = TopCenter;
        well.AddComponent<Image>().Color = ListWell;
        Text title = Label(name + "Heading", well.Transform, TopCenter, new Vector2(260f, 50f), new Vector2(0f, -28f), 30f, heading);
        title.Color = Gold;
        Text time = Brown(Label(name + "Time", well.Transform, TopCenter, new Vector2(260f, 44f), new Vector2(0f, -84f), 24f));
        Text floors = Brown(Label(name + "Floors", well.Transform, TopCenter, new Vector2(260f, 44f), new Vector2(0f, -130f), 26f));
        Text earned = Brown(Label(name + "Earned", well.Transform, TopCenter, new Vector2(260f, 44f), new Vector2(0f, -176f), 26f));
        GameObject button = TapButton(keepName, well.Transform, "button_green", BottomCenter, new Vector2(200f, 86f), new Vector2(0f, 30f), keep);
        // The label's name follows from the button's: "KeepLocalButton" gives "KeepLocalLabel". A
        // keepName without "Button" in it would leave both objects with the same name.
        Label(keepName.Replace("Button", "Label", StringComparison.Ordinal), button.Transform, Center, new Vector2(180f, 60f), new Vector2(0f, 3f), 30f, Localized.Text("cloud.keep", "Keep"));
        return (time, floors, earned);
    }
}
