/*
 * Puts a ready-made text report on a canvas of its own, with a button that removes it. Create
 * builds the canvas, adds the component and passes the report to Build, which must run before
 * Report is read. The text is a snapshot: nothing here refreshes it, so newer state needs a new
 * panel.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Sdk.Ads;

/// <summary>The network's own test screen: SDK state, consent flags and every ad unit's state.</summary>
public sealed class MediationDebuggerPanel : Component
{
    public const string ObjectName = "AdMediationDebugger";
    public const string CloseButtonName = "AdDebuggerCloseButton";
    public const string BodyTextName = "AdDebuggerText";

    internal const int SortingOrder = CanvasLayers.Ads + 1500;

    private Text _body = null!;

    /// <summary>
    /// Read back from the label itself, so it is the text on display and no second copy can drift
    /// from it.
    /// </summary>
    public string Report => _body.Content;

    internal static MediationDebuggerPanel Create(string report)
    {
        GameObject root = StandInUi.CreateCanvas(ObjectName, SortingOrder);
        MediationDebuggerPanel panel = root.AddComponent<MediationDebuggerPanel>();
        panel.Build(report);
        return panel;
    }

    /// <summary>
    /// Unlike FullscreenAdPanel.Close, this reports nothing to AdNetwork and keeps no closed flag.
    /// </summary>
    public void Close() => GameObject.Destroy(GameObject);

    private void Build(string report)
    {
        Vector2 center = new(0.5f, 0.5f);
        Image backdrop = StandInUi.AddImage(Transform, "AdDebuggerBackdrop", StandInUi.White, StandInUi.AdBackdrop);
        backdrop.RectTransform!.Stretch();
        Image card = StandInUi.AddImage(Transform, "AdDebuggerCard", StandInUi.Panel, Color.White);
        card.RectTransform!.Place(center, new Vector2(660f, 1040f), Vector2.Zero);
        Text title = StandInUi.AddText(card.Transform, "AdDebuggerTitle", "Mediation debugger", 40f, StandInUi.SheetInk);
        title.Bold = true;
        title.RectTransform!.Place(center, new Vector2(600f, 70f), new Vector2(0f, 450f));
        _body = StandInUi.AddText(card.Transform, BodyTextName, report, 24f, StandInUi.SheetInk);
        // Starts the report at the top left of its box, so its lines read downwards from there
        // whatever their number.
        _body.Alignment = TextAnchor.UpperLeft;
        _body.RectTransform!.Place(center, new Vector2(600f, 800f), new Vector2(0f, -10f));
        Button close = StandInUi.AddButton(card.Transform, CloseButtonName, StandInUi.ButtonGreen, "Close", Close);
        close.RectTransform!.Place(center, new Vector2(300f, 90f), new Vector2(0f, -450f));
    }
}
