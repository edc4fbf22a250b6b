/*
 * Draws a banner ad as a screen-wide strip with a label and a badge, and hands clicks to
 * AdNetwork. Create builds the objects and returns them inactive; the network decides when they
 * show. The view reads position, colour and creative from its AdUnit, so after changing those,
 * call Apply to bring the strip up to date.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Sdk.Ads;

/// <summary>A banner: an 80-pixel strip across the top or the bottom edge of the screen.</summary>
public sealed class BannerAdView : Component
{
    public const string ObjectName = "AdBanner";
    public const string StripButtonName = "AdBannerButton";
    public const float Height = 80f;

    internal const int SortingOrder = CanvasLayers.Ads;

    private AdUnit _unit = null!;
    private Image _strip = null!;
    private Text _label = null!;

    public AdViewPosition Position => _unit.Position;

    public Color BackgroundColor => _strip.Color;

    /// <summary>The strip's rectangle in canvas space.</summary>
    public Rect StripRect => _strip.RectTransform!.WorldRect;

    public string Text => _label.Content;

    internal static BannerAdView Create(AdUnit unit)
    {
        GameObject root = StandInUi.CreateCanvas(ObjectName, SortingOrder);
        BannerAdView view = root.AddComponent<BannerAdView>();
        view.Build(unit);
        root.SetActive(false);
        return view;
    }

    internal void Apply()
    {
        RectTransform rect = _strip.RectTransform!;
        bool top = _unit.Position == AdViewPosition.TopCenter;
        // Anchors and pivot share this edge, 1 for the top and 0 for the bottom, so the strip's 80
        // units extend inwards from it.
        float edge = top ? 1f : 0f;
        rect.AnchorMin = new Vector2(0f, edge);
        rect.AnchorMax = new Vector2(1f, edge);
        rect.Pivot = new Vector2(0.5f, edge);
        rect.SizeDelta = new Vector2(0f, Height);
        rect.AnchoredPosition = Vector2.Zero;
        _strip.Color = _unit.BannerBackground;
        // Before the first filled load there is no creative, and the label keeps its text.
        if (_unit.Creative?.In(SdkText.Language) is { } creative)
        {
            _label.Content = creative.title + " - " + creative.body;
        }
    }

    private void Build(AdUnit unit)
    {
        _unit = unit;
        Button strip = StandInUi.AddButton(Transform, StripButtonName, StandInUi.White, string.Empty, () => AdNetwork.OnBannerClicked(_unit));
        _strip = strip.GetComponent<Image>()!;
        _label = StandInUi.AddText(strip.Transform, "AdBannerText", string.Empty, 24f, Color.White);
        // The left inset of 70 leaves room for the badge, 60 wide and offset by 10.
        _label.RectTransform!.Stretch(left: 70f, right: 20f);
        Text badge = StandInUi.AddText(strip.Transform, "AdBannerBadge", "Ad", 22f, StandInUi.AdBadge);
        badge.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(60f, 40f), new Vector2(10f, 0f));
        // Comes last because Apply needs the strip and the label.
        Apply();
    }
}
