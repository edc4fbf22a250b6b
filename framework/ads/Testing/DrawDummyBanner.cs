/*
 * Toggle creates the overlay once and then flips its active state. Awake builds three labelled
 * boxes, and LateUpdate keeps them current: Recompute runs when the window's aspect ratio changes,
 * while the choice of visible boxes is made every frame from the ad manager's banner position and
 * the aspect. Recompute turns fractions of the window into pixel rectangles, and Layout turns
 * those into anchors.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;
using Morla.Core.Settings;

namespace Morla.Ads.Testing;

/// <summary>
/// A development overlay that draws placeholder boxes where the banner (and a phone's notch)
/// would sit, to check that screens leave room for them. <see cref="Toggle"/> shows and hides it.
/// </summary>
public sealed class DrawDummyBanner : Component
{
    public const string ObjectName = "DrawDummyBanner";

    /// <summary>Over the ad test screen and the test ads.</summary>
    public const int SortingOrder = CanvasLayers.Ads + 1500;

    /// <summary>
    /// Aspects here are width divided by height. Exactly 0.75, such as 768 by 1024, already counts
    /// as a tablet, and so does any landscape window.
    /// </summary>
    private const float TabletAspect = 0.75f;
    /// <summary>
    /// The notch shows only below this value: 1080 by 1920 is exactly 0.5625 and has none.
    /// </summary>
    private const float NotchAspect = 0.5625f;
    private const float PhoneBottomOffset = 0.8349609375f;

    /// <summary>
    /// These rectangles are fractions of the window's width and height, with y down from the top.
    /// At 768 by 1024 this one is about 728 by 90 pixels, 20 from the left.
    /// </summary>
    public static readonly Rect ipadPosRectPortrait = new(0.026041666f, 0f, 0.9479167f, 0.087890625f);
    public static readonly Rect iphoneXPosRectPortrait = new(0.074152544f, 0.056640625f, 0.85169494f, 0.060546875f);
    public static readonly Rect iphoneXNotchPosRectPortrait = new(0.22245763f, 0f, 0.5508475f, 0.037109375f);

    private static readonly Color s_box = new(1f, 0.2f, 0.6f, 0.45f);
    private static readonly Color s_notch = new(0f, 0f, 0f, 0.7f);

    /// <summary>
    /// No window has a negative aspect, so the first LateUpdate is certain to lay the boxes out.
    /// </summary>
    public float oldAspectRatio = -1f;
    public bool isPortrait = true;
    public string device = "Phone";

    /// <summary>Pixel rectangles, y down from the top edge of the window.</summary>
    public Rect topBannerRect;
    public Rect bottomBannerRect;
    public Rect notchRect;

    private Text? _top;
    private Text? _bottom;
    private Text? _notch;

    /// <summary>Shows the overlay (built on first use) or hides it; nothing outside development builds.</summary>
    public static DrawDummyBanner? Toggle()
    {
        if (!Application.IsDebugBuild)
        {
            return null;
        }

        // Includes inactive objects, so a hidden overlay is shown again and not built twice.
        DrawDummyBanner? overlay = GameObject.FindObjectOfType<DrawDummyBanner>(includeInactive: true);
        if (overlay is null)
        {
            var root = new GameObject(ObjectName, null, rect: true);
            root.AddComponent<Canvas>().SortingOrder = SortingOrder;
            GameObject.DontDestroyOnLoad(root);
            return root.AddComponent<DrawDummyBanner>();
        }

        overlay.GameObject.SetActive(!overlay.GameObject.ActiveSelf);
        return overlay;
    }

    /// <summary>The visible boxes' labels, for a look from tests and reports.</summary>
    public IEnumerable<string> VisibleLabels()
    {
        foreach (Text? box in new[] { _top, _bottom, _notch })
        {
            if (box is not null && BoxOf(box).ActiveSelf)
            {
                yield return box.Content;
            }
        }
    }

    protected override void Awake()
    {
        // LateUpdate and Recompute use the three labels without a null check, so all must be made
        // here.
        _top = Box("TopBanner", s_box);
        _bottom = Box("BottomBanner", s_box);
        _notch = Box("Notch", s_notch);
        _notch.Content = "NOTCH";
    }

    protected override void LateUpdate()
    {
        float width = Screen.Width;
        float height = Screen.Height;
        float aspect = width / height;
        // Anchors are fractions of the window, so the boxes need a new layout only when its shape
        // changes.
        if (aspect != oldAspectRatio)
        {
            // Stored before the call because Recompute reads the aspect from this field.
            oldAspectRatio = aspect;
            Recompute(width, height);
        }

        AdvertisementManager? manager = AdvertisementManager.Instance;
        // Without an ad manager both banner boxes show; with one, only the box for its current
        // position does.
        BoxOf(_top!).SetActive(manager is null || manager.bannerPosition == BannerPosition.top);
        BoxOf(_bottom!).SetActive(manager is null || manager.bannerPosition == BannerPosition.bottom);
        BoxOf(_notch!).SetActive(aspect < NotchAspect);
    }

    private void Recompute(float width, float height)
    {
        isPortrait = height >= width;
        bool tablet = oldAspectRatio >= TabletAspect;
        device = tablet ? "Tablet" : "Phone";
        Rect banner = tablet ? ipadPosRectPortrait : iphoneXPosRectPortrait;
        topBannerRect = new Rect(banner.X * width, banner.Y * height, banner.Width * width, banner.Height * height);
        // A tablet's box touches the bottom edge: at height 1024 it starts at 1024 - 90 = 934. A
        // phone's box stays clear of it: at the same height it starts at 62 + 855 = 917 and ends
        // at 979, leaving 45 pixels below.
        float bottomTop = tablet ? height - (banner.Height * height) : (banner.Height * height) + (PhoneBottomOffset * height);
        bottomBannerRect = topBannerRect with { Y = bottomTop };
        Rect notch = iphoneXNotchPosRectPortrait;
        notchRect = new Rect(notch.X * width, notch.Y * height, notch.Width * width, notch.Height * height);

        // The canvas is the window in its reference units; the label size is a fortieth of its height.
        float fontSize = Canvas.DefaultReferenceResolution.Y / 40f;
        Layout(_top!, topBannerRect, width, height, fontSize, "Dummy Top Banner " + device);
        Layout(_bottom!, bottomBannerRect, width, height, fontSize, "Dummy Bottom Banner " + device);
        Layout(_notch!, notchRect, width, height, fontSize, "NOTCH");
    }

    /// <summary>
    /// Relies on Box making each label a direct child of its box; an object put between them would
    /// break layout and visibility.
    /// </summary>
    private static GameObject BoxOf(Text label) => label.Transform.Parent!.GameObject;

    private static void Layout(Text label, Rect pixels, float width, float height, float fontSize, string content)
    {
        RectTransform box = BoxOf(label).RectTransform!;
        // Pixel y runs down and anchor y runs up, so the lower edge gives the minimum. A box from
        // 0 to 90 in a height of 1024 gets anchors from about 0.912 to 1.
        box.AnchorMin = new Vector2(pixels.X / width, 1f - (pixels.YMax / height));
        box.AnchorMax = new Vector2(pixels.XMax / width, 1f - (pixels.Y / height));
        // With no extra size and no offset, the box fills exactly the area between its anchors.
        box.SizeDelta = Vector2.Zero;
        box.AnchoredPosition = Vector2.Zero;
        label.FontSize = fontSize;
        label.Content = content;
    }

    private Text Box(string name, Color color)
    {
        var box = new GameObject(name, Transform, rect: true);
        Image image = box.AddComponent<Image>();
        image.Color = color;
        // The overlay is drawn over the game and the test screen, so its boxes must not catch
        // clicks meant for what lies beneath.
        image.RaycastTarget = false;
        var labelObject = new GameObject("Label", box.Transform, rect: true);
        labelObject.RectTransform!.Stretch();
        Text label = labelObject.AddComponent<Text>();
        label.BestFit = true;
        label.Wrap = false;
        return label;
    }
}
