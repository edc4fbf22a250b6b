/*
 * Toggle creates the screen from Template the first time and afterwards only flips its active
 * state, so the log and the hidden or shown panels survive closing. Build makes the whole
 * hierarchy in code and binds each button to a method of the AdvertisementTesting component on the
 * root. It also hands that component the button container, the log container and the log text,
 * which its methods work on.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Morla.Ads.Testing;

/// <summary>
/// Builds the ad test screen: a grid of buttons named after their handlers over a clipped log.
/// Development builds only; <see cref="Toggle"/> opens and closes it.
/// </summary>
public static class AdvertisementTestScreen
{
    public const string ObjectName = "AdvertisementTesting";

    /// <summary>Under the test networks' full-screen ads, over everything of the game.</summary>
    public const int SortingOrder = CanvasLayers.Ads;

    private static readonly Color s_backdrop = new(0.06f, 0.07f, 0.1f, 0.94f);
    private static readonly Color s_button = Color.FromHex("#2F6FB2FF");
    private static readonly Color s_logBackground = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// Carries Build as its callback, so the layout is changed there and not in an asset.
    /// </summary>
    public static readonly Prefab Template = new(ObjectName, Build);

    /// <summary>Opens the screen (built on first use) or closes it; nothing outside development builds.</summary>
    public static AdvertisementTesting? Toggle()
    {
        if (!Application.IsDebugBuild)
        {
            return null;
        }

        // Instance also finds inactive objects. Without that, a closed screen would be missed and
        // a second one built over it.
        AdvertisementTesting? screen = AdvertisementTesting.Instance;
        if (screen is null)
        {
            GameObject root = GameObject.Instantiate(Template);
            root.Name = ObjectName;
            // Keeps the screen, its log and its running tests across scene loads.
            GameObject.DontDestroyOnLoad(root);
            return root.GetComponent<AdvertisementTesting>();
        }

        screen.GameObject.SetActive(!screen.GameObject.ActiveSelf);
        return screen;
    }

    /// <summary>
    /// Positions count from the anchor given to Place, and a negative y goes down from the top
    /// edge.
    /// </summary>
    private static void Build(GameObject root)
    {
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        // Added before the buttons, because their handlers are bound to this very instance.
        AdvertisementTesting testing = root.AddComponent<AdvertisementTesting>();

        Image backdrop = Child("Backdrop", root.Transform).AddComponent<Image>();
        backdrop.Color = s_backdrop;
        backdrop.GameObject.RectTransform!.Stretch();

        Text title = Child("Title", root.Transform).AddComponent<Text>();
        title.GameObject.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(680f, 60f), new Vector2(0f, -96f));
        title.Content = "Ad test";
        title.FontSize = 40f;
        title.Bold = true;

        // Closing only deactivates the root, the same state Toggle flips, so the next Toggle opens
        // this screen again.
        GameObject close = Button(root.Transform, "Close", () => root.SetActive(false), new Vector2(1f, 1f), new Vector2(140f, 64f), new Vector2(-16f, -20f));
        // With the pivot in the same corner as the anchor, the offset is the gap between the
        // button's corner and the screen's.
        close.RectTransform!.Pivot = new Vector2(1f, 1f);

        (string Name, Action Handler)[] handlers =
        [
            (nameof(testing.TestInterstitial), testing.TestInterstitial),
            (nameof(testing.TestLoadInterstitial), testing.TestLoadInterstitial),
            (nameof(testing.TestAutoInterstitial), testing.TestAutoInterstitial),
            (nameof(testing.TestStopAutoInterstitial), testing.TestStopAutoInterstitial),
            (nameof(testing.TestRewarded), testing.TestRewarded),
            (nameof(testing.TestShowBanner), testing.TestShowBanner),
            (nameof(testing.TestHideBanner), testing.TestHideBanner),
            (nameof(testing.TestLoadBanner), testing.TestLoadBanner),
            (nameof(testing.ResetAdvertisementManager), testing.ResetAdvertisementManager),
            (nameof(testing.TestAdvertisementManagerStatus), testing.TestAdvertisementManagerStatus),
            (nameof(testing.ShowMediationTest), testing.ShowMediationTest),
            (nameof(testing.ClearLog), testing.ClearLog),
            (nameof(testing.ToggleLogVisibility), testing.ToggleLogVisibility),
            (nameof(testing.LogData), testing.LogData),
            (nameof(testing.LogData2), testing.LogData2),
        ];

        GameObject buttons = Child("ButtonContainer", root.Transform);
        buttons.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(700f, 560f), new Vector2(0f, -170f));
        buttons.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // The grid follows the order of the array, two buttons to a row, so a new handler needs
        // only a new entry as long as the container has room.
        for (int i = 0; i < handlers.Length; i++)
        {
            (string name, Action handler) = handlers[i];
            // Even indexes go left and odd ones right, and integer division gives the row. Index 5
            // lands at x 174, y -140. The last of the 15 handlers, index 14, lands at x -174, y
            // -490, and its 60 units of height end at 550 of the container's 560. Columns 340
            // wide, centred 348 apart, leave a gap of 8.
            var position = new Vector2((i % 2 == 0 ? -1f : 1f) * 174f, -(i / 2) * 70f);
            Button(buttons.Transform, name, handler, new Vector2(0.5f, 1f), new Vector2(340f, 60f), position).RectTransform!.Pivot = new Vector2(0.5f, 1f);
        }

        // ToggleButtonsVisibility switches this container, so whatever must stay on screen is
        // parented to the root instead.
        testing.ButtonContainer = buttons;

        // Always reachable, even with the other buttons hidden.
        Button(root.Transform, nameof(testing.ToggleButtonsVisibility), testing.ToggleButtonsVisibility, new Vector2(0f, 1f), new Vector2(300f, 64f), new Vector2(16f, -20f)).RectTransform!.Pivot = new Vector2(0f, 1f);

        GameObject log = Child("LogContainer", root.Transform);
        log.RectTransform!.Stretch(16f, 110f, 16f, 750f);
        log.AddComponent<Image>().Color = s_logBackground;
        // The log text keeps growing, and the mask cuts off what no longer fits the container.
        log.AddComponent<RectMask>();
        Text logText = Child("LogText", log.Transform).AddComponent<Text>();
        logText.GameObject.RectTransform!.Stretch(12f, 8f, 12f, 8f);
        logText.FontSize = 20f;
        // New lines are appended at the end, so aligning to the bottom keeps the latest in view
        // while older ones run out at the top.
        logText.Alignment = TextAnchor.LowerLeft;
        logText.Wrap = true;
        logText.RichRendering = false;
        testing.LogContainer = log;
        testing.LogText = logText;
    }

    private static GameObject Child(string name, Transform parent) => new(name, parent, rect: true);

    /// <summary>
    /// Builds a button with its label and returns its object, so that callers can set the pivot
    /// afterwards. The name serves as both object name and caption.
    /// </summary>
    private static GameObject Button(Transform parent, string name, Action onClick, Vector2 anchor, Vector2 size, Vector2 position)
    {
        GameObject go = Child(name, parent);
        go.RectTransform!.Place(anchor, size, position);
        Image image = go.AddComponent<Image>();
        image.Color = s_button;
        image.CornerRadius = 10f;
        Button button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        Text label = Child("Label", go.Transform).AddComponent<Text>();
        label.GameObject.RectTransform!.Stretch(6f, 0f, 6f, 0f);
        label.Content = name;
        label.FontSize = 22f;
        // Handler names differ a lot in length. Best fit without wrapping keeps each on one line
        // within the button's width.
        label.BestFit = true;
        label.Wrap = false;
        return go;
    }
}
