/*
 * Displays a ready-made report string on a card over a full backdrop, with a button that closes
 * it. Create builds everything on a persistent canvas and returns the panel already visible. The
 * panel gathers no state of its own: whoever opens it composes the text.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Platform.Ads;

/// <summary>The network's own test screen: SDK state, consent flags and every ad unit's state.</summary>
public sealed class MediationDebuggerPanel : Component
{
    public const string ObjectName = "AdMediationDebugger";
    public const string CloseButtonName = "AdDebuggerCloseButton";
    public const string BodyTextName = "AdDebuggerText";

    /// <summary>
    /// Sorts above both the banner and the full-screen ads, so the debugger can be opened over
    /// either.
    /// </summary>
    internal const int SortingOrder = CanvasLayers.Ads + 1500;

    private Text _body = null!;

    public string Report => _body.Content;

    /// <summary>
    /// The report is a snapshot written once during Build; later changes in the network do not
    /// reach it, so showing fresh state takes a new panel.
    /// </summary>
    internal static MediationDebuggerPanel Create(string report)
    {
        GameObject root = AdUi.CreateCanvas(ObjectName, SortingOrder);
        MediationDebuggerPanel panel = root.AddComponent<MediationDebuggerPanel>();
        panel.Build(report);
        return panel;
    }

    /// <summary>
    /// Destroys the whole canvas, and unlike the full-screen ad's close it notifies nobody.
    /// </summary>
    public void Close() => GameObject.Destroy(GameObject);

    private void Build(string report)
    {
        Vector2 center = new(0.5f, 0.5f);
        Image backdrop = AdUi.AddImage(Transform, "AdDebuggerBackdrop", AdUi.White, AdUi.Backdrop);
        backdrop.RectTransform!.Stretch();
        Image card = AdUi.AddImage(Transform, "AdDebuggerCard", AdUi.Panel, Color.White);
        card.RectTransform!.Place(center, new Vector2(660f, 1040f), Vector2.Zero);
        Text title = AdUi.AddText(card.Transform, "AdDebuggerTitle", "Mediation debugger", 40f, AdUi.Ink);
        title.Bold = true;
        title.RectTransform!.Place(center, new Vector2(600f, 70f), new Vector2(0f, 450f));
        _body = AdUi.AddText(card.Transform, BodyTextName, report, 24f, AdUi.Ink);
        _body.Alignment = TextAnchor.UpperLeft;
        _body.RectTransform!.Place(center, new Vector2(600f, 800f), new Vector2(0f, -10f));
        Button close = AdUi.AddButton(card.Transform, CloseButtonName, AdUi.ButtonGreen, "Close", Close);
        close.RectTransform!.Place(center, new Vector2(300f, 90f), new Vector2(0f, -450f));
    }
}
