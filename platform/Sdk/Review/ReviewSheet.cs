/*
 * Draws a modal rating sheet and records the rating the player submits. Show builds a root object
 * with its own canvas, and Build fills it with the shade, the card, five stars and two buttons. A
 * star tap goes to Pick, which stores the rating and unlocks the submit button; Submit writes the
 * rating to ReviewService and then closes. The launch operation in ReviewManager polls IsOpen, so
 * either button ends the flow and the app cannot tell which one it was.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Platform.Review;

/// <summary>The review sheet the platform draws over the app: five stars, "Submit" and "Not now".</summary>
public sealed class ReviewSheet : Component
{
    public const string ObjectName = "ReviewSheet";
    public const string SubmitButtonName = "ReviewSubmit";
    public const string NotNowButtonName = "ReviewNotNow";
    public const string StarButtonPrefix = "ReviewStar";

    private const int Order = CanvasLayers.Ads + 2500;

    private static readonly Sprite s_panel = new("panel", 100f, 100f) { Border = new Vector4(24f, 24f, 24f, 24f) };
    private static readonly Sprite s_button = new("button_green", 100f, 100f) { Border = new Vector4(24f, 24f, 24f, 24f) };
    private static readonly Sprite s_buttonGrey = new("button_grey", 100f, 100f) { Border = new Vector4(24f, 24f, 24f, 24f) };
    private static readonly Sprite s_star = new("star", 96f, 96f);
    private static readonly Sprite s_starEmpty = new("star_empty", 96f, 96f);

    /// <summary>
    /// Filled by Build from left to right: index i holds the image for a rating of i + 1.
    /// </summary>
    private readonly Image[] _stars = new Image[5];
    private Button? _submit;

    /// <summary>
    /// Turns false as soon as Close sets the flag, whenever the destruction itself takes effect;
    /// IsAlive covers an object destroyed without Close.
    /// </summary>
    public bool IsOpen => IsAlive && !_closed;

    /// <summary>Stars the player picked, 0 before the first tap.</summary>
    public int Stars { get; private set; }

    private bool _closed;

    internal static ReviewSheet Show()
    {
        var root = new GameObject(ObjectName, null, rect: true);
        GameObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortingOrder = Order;
        ReviewSheet sheet = root.AddComponent<ReviewSheet>();
        sheet.Build(root.Transform);
        return sheet;
    }

    public void Submit()
    {
        // The button stays disabled until a star is picked, but this method is public, so a call
        // without a rating must leave the sheet open and the counters untouched.
        if (Stars == 0)
        {
            return;
        }

        // Recorded before Close, so the figures are in place once IsOpen reads false.
        ReviewService.SubmittedCount++;
        ReviewService.LastSubmittedStars = Stars;
        Close();
    }

    public void Close()
    {
        _closed = true;
        GameObject.Destroy(GameObject);
    }

    /// <summary>
    /// Repaints the whole row, so a lower second pick empties stars again: Pick(3) fills indexes 0
    /// to 2 and leaves 3 and 4 empty.
    /// </summary>
    private void Pick(int stars)
    {
        Stars = stars;
        for (int i = 0; i < _stars.Length; i++)
        {
            _stars[i].Sprite = i < stars ? s_star : s_starEmpty;
        }

        _submit!.Interactable = true;
    }

    private void Build(Transform root)
    {
        var center = new Vector2(0.5f, 0.5f);
        Image shade = Add(root, "ReviewShade", new Sprite("white"), Color.FromHex("#000000A0"));
        shade.RectTransform!.Stretch();

        // A bottom sheet, as the platform draws it.
        Image card = Add(root, "ReviewCard", s_panel, Color.White);
        card.Type = ImageType.Sliced;
        card.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(680f, 470f), new Vector2(0f, 20f));

        Label(card.Transform, "ReviewTitle", SdkText.Pick("Rate ", "Valora ") + Application.ProductName, 40f, new Vector2(600f, 64f), new Vector2(0f, 160f)).Bold = true;
        Label(card.Transform, "ReviewSubtitle", SdkText.Pick("Tap a star to rate it.", "Toca una estrella para valorarlo."), 26f, new Vector2(600f, 44f), new Vector2(0f, 104f));
        for (int i = 0; i < _stars.Length; i++)
        {
            // A fresh variable for each pass, because the listener below captures it; capturing i
            // would give all five stars its final value.
            int stars = i + 1;
            Image star = Add(card.Transform, StarButtonPrefix + stars, s_starEmpty, Color.White);
            // Centres the row on the middle star: offsets run -224, -112, 0, 112, 224, which
            // leaves 16 units between stars 96 wide.
            star.RectTransform!.Place(center, new Vector2(96f, 96f), new Vector2((i - 2) * 112f, 10f));
            Button button = star.GameObject.AddComponent<Button>();
            button.TargetGraphic = star;
            button.OnClick.AddListener(() => Pick(stars));
            _stars[i] = star;
        }

        _submit = AddButton(card.Transform, SubmitButtonName, s_button, SdkText.Pick("Submit", "Enviar"), new Vector2(150f, -150f), Submit);
        // Locked until Pick runs, since there is no rating to send yet.
        _submit.Interactable = false;
        AddButton(card.Transform, NotNowButtonName, s_buttonGrey, SdkText.Pick("Not now", "Ahora no"), new Vector2(-150f, -150f), Close);
    }

    private static Image Add(Transform parent, string name, Sprite sprite, Color color)
    {
        var go = new GameObject(name, parent);
        Image image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    private static Button AddButton(Transform parent, string name, Sprite sprite, string label, Vector2 position, Action onClick)
    {
        Image image = Add(parent, name, sprite, Color.White);
        image.Type = ImageType.Sliced;
        image.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(260f, 96f), position);
        Button button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        // The zero box is only a placeholder: Stretch below makes the label fill the button, and
        // white replaces the dark colour that Label sets.
        Text text = Label(image.Transform, name + "Label", label, 32f, Vector2.Zero, Vector2.Zero);
        text.Color = Color.White;
        text.Bold = true;
        text.RectTransform!.Stretch();
        return button;
    }

    private static Text Label(Transform parent, string name, string content, float size, Vector2 box, Vector2 position)
    {
        var go = new GameObject(name, parent);
        go.RectTransform!.Place(new Vector2(0.5f, 0.5f), box, position);
        Text text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = Color.FromHex("#2B2B2BFF");
        return text;
    }
}
