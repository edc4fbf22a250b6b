/*
 * Draws the review sheet and records what the player sends. Show builds the canvas and returns the
 * component, whose IsOpen the launch operation polls to learn when to finish. A star tap goes to
 * Pick, which sets the rating and enables the submit button. Submit stores the rating in
 * ReviewService and closes; "Not now" only closes, so the app sees the same ending either way.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Dumbwaiter.Sdk.Review;

/// <summary>The review sheet the platform draws over the app: five stars, "Submit" and "Not now".</summary>
public sealed class ReviewSheet : Component
{
    public const string ObjectName = "ReviewSheet";
    public const string SubmitButtonName = "ReviewSubmit";
    public const string NotNowButtonName = "ReviewNotNow";
    public const string StarButtonPrefix = "ReviewStar";

    private const int Order = CanvasLayers.Ads + 2500;

    private readonly Image[] _stars = new Image[5];
    private Button? _submit;

    /// <summary>
    /// The flag makes this false as soon as Close runs, whenever the destroy takes effect; IsAlive
    /// covers a sheet destroyed without Close.
    /// </summary>
    public bool IsOpen => IsAlive && !_closed;

    /// <summary>Stars the player picked, 0 before the first tap.</summary>
    public int Stars { get; private set; }

    private bool _closed;

    internal static ReviewSheet Show()
    {
        GameObject root = StandInUi.CreateCanvas(ObjectName, Order);
        ReviewSheet sheet = root.AddComponent<ReviewSheet>();
        sheet.Build(root.Transform);
        return sheet;
    }

    public void Submit()
    {
        // The button is disabled until a star is picked, but Submit is public, so a direct call
        // without a rating must be stopped here too.
        if (Stars == 0)
        {
            return;
        }

        ReviewService.SubmittedCount++;
        ReviewService.LastSubmittedStars = Stars;
        Close();
    }

    public void Close()
    {
        _closed = true;
        GameObject.Destroy(GameObject);
    }

    private void Pick(int stars)
    {
        Stars = stars;
        for (int i = 0; i < _stars.Length; i++)
        {
            // Pick(3) fills indexes 0 to 2 and empties 3 and 4, so a later, lower tap also takes
            // stars away.
            _stars[i].Sprite = i < stars ? StandInUi.Star : StandInUi.StarEmpty;
        }

        _submit!.Interactable = true;
    }

    private void Build(Transform root)
    {
        Image shade = StandInUi.AddImage(root, "ReviewShade", StandInUi.White, StandInUi.ReviewShade);
        shade.RectTransform!.Stretch();

        // A bottom sheet, as the platform draws it.
        Image card = StandInUi.AddImage(root, "ReviewCard", StandInUi.Panel, Color.White);
        // Anchored to the middle of the bottom edge, unlike the centred pieces inside the card.
        card.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(680f, 470f), new Vector2(0f, 20f));

        Label(card.Transform, "ReviewTitle", SdkText.Pick("Rate ", "Valora ") + Application.ProductName, 40f, new Vector2(600f, 64f), new Vector2(0f, 160f)).Bold = true;
        Label(card.Transform, "ReviewSubtitle", SdkText.Pick("Tap a star to rate it.", "Toca una estrella para valorarlo."), 26f, new Vector2(600f, 44f), new Vector2(0f, 104f));
        for (int i = 0; i < _stars.Length; i++)
        {
            // Each handler needs its own copy: capturing i would make every star report the loop's
            // final value, 5.
            int stars = i + 1;
            Button star = StandInUi.AddButton(card.Transform, StarButtonPrefix + stars, StandInUi.StarEmpty, string.Empty, () => Pick(stars));
            // Offsets run -224, -112, 0, 112, 224. Stars 96 wide therefore stand 16 apart, centred
            // on the third; another star count would need a new middle index.
            star.RectTransform!.Place(StandInUi.Center, new Vector2(96f, 96f), new Vector2((i - 2) * 112f, 10f));
            // Kept so that Pick can swap the sprite on the button's own background image.
            _stars[i] = star.GetComponent<Image>()!;
        }

        _submit = AddButton(card.Transform, SubmitButtonName, StandInUi.ButtonGreen, SdkText.Pick("Submit", "Enviar"), new Vector2(150f, -150f), Submit);
        _submit.Interactable = false;
        AddButton(card.Transform, NotNowButtonName, StandInUi.ButtonGrey, SdkText.Pick("Not now", "Ahora no"), new Vector2(-150f, -150f), Close);
    }

    private static Button AddButton(Transform parent, string name, Sprite sprite, string label, Vector2 position, Action onClick)
    {
        Button button = StandInUi.AddButton(parent, name, sprite, label, onClick);
        button.RectTransform!.Place(StandInUi.Center, new Vector2(260f, 96f), position);
        return button;
    }

    private static Text Label(Transform parent, string name, string content, float size, Vector2 box, Vector2 position) =>
        StandInUi.AddText(parent, name, content, size, StandInUi.SheetInk, box, position);
}
