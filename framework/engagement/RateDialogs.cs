/*
 * Builds both dialogs in code, from the root down. Frame makes what they share (canvas, backdrop,
 * card, title and close button), then Screen adds one layer per step and TwoButtons its answers.
 * The builders store each layer in the popup component, through which a manager switches steps. No
 * click action is attached here: RateFlow.WireButtons later finds the buttons by tag, so a tag
 * changed here must change in the managers' action tables too.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;
using Morla.Core.Localization;
using Morla.Core.UI;

namespace Morla.Engagement;

/// <summary>
/// The two rate dialogs as object templates, drawn with the game's pictures: a dimmed screen,
/// a cream card with a ribbon title, and one screen per step whose buttons carry the tags the
/// managers wire.
/// </summary>
public static class RateDialogs
{
    public const string RateDialogName = "RateDialog";
    public const string BonusRateDialogName = "BonusRateDialog";

    private static readonly Color s_dim = new(0.05f, 0.03f, 0.02f, 0.62f);
    private static readonly Color s_outline = Color.FromHex("#3A2414FF");
    private static readonly Color s_cardText = Color.FromHex("#8A5A35FF");
    private static readonly Vector2 s_center = new(0.5f, 0.5f);
    /// <summary>
    /// The card and every screen on it share this size and centre, so an offset inside a screen is
    /// the same offset on the card.
    /// </summary>
    private static readonly Vector2 s_cardSize = new(620f, 600f);

    public static Prefab RateDialog { get; } = new(RateDialogName, BuildRate);

    public static Prefab BonusRateDialog { get; } = new(BonusRateDialogName, BuildBonus);

    private static string Game => Application.ProductName;

    private static void BuildRate(GameObject root)
    {
        Transform card = Frame(root, "Rate", new LocalText("rate.dialog_title", "Rate {0}", Game));
        RatePopup switcher = root.AddComponent<RatePopup>();

        // Screen leaves every layer active and all lie at the same place, so the popup has to show
        // one and hide the others.
        switcher._okKoRateScreen = Screen(card, "RateQuestionScreen", "dish", new LocalText("rate.enjoy", "Do you enjoy {0}?", Game));
        TwoButtons(switcher._okKoRateScreen.Transform, ("RateYes", new LocalText("rate.yes", "Yes!"), "button_green", "RATEOK"), ("RateNo", new LocalText("rate.not_really", "Not really"), "button_red", "RATEKO"));

        switcher._rateOpenerScreen = Screen(card, "RateOpenerScreen", "star", new LocalText("rate.five_stars", "Great! Would you give us five stars? It helps a lot."));
        TwoButtons(switcher._rateOpenerScreen.Transform, ("RateNow", new LocalText("rate.rate", "Rate"), "button_green", "RATE"), ("RateLater", new LocalText("rate.later", "Later"), "button_grey", "CLOSERATE"));

        switcher._sendFeedbackScreen = Screen(card, "RateFeedbackScreen", "icon_settings", new LocalText("rate.feedback", "Sorry to hear that. Tell us what we should make better?"));
        TwoButtons(switcher._sendFeedbackScreen.Transform, ("RateWrite", new LocalText("rate.write", "Write to us"), "button_blue", "FEEDBACKRATE"), ("RateNoThanks", new LocalText("rate.no_thanks", "No, thanks"), "button_grey", "CLOSERATE"));
    }

    private static void BuildBonus(GameObject root)
    {
        Transform card = Frame(root, "BonusRate", new LocalText("rate.dialog_title", "Rate {0}", Game));
        BonusRatePopup switcher = root.AddComponent<BonusRatePopup>();

        GameObject stars = Screen(card, "BonusStarScreen", "gift", new LocalText("rate.bonus_stars", "How do you like {0}? Rate it and get a gift!", Game));
        switcher._starRateScreen = stars;
        // Only stars may be children of this row: BonusRateStar takes its number from its place
        // among them, so another child in front would shift the ratings.
        GameObject row = Rect("BonusStars", stars.Transform, s_center, new Vector2(560f, 100f), new Vector2(0f, -130f));
        for (int i = 0; i < 5; i++)
        {
            Star(row.Transform, i);
        }

        switcher._okKoRateScreen = Screen(card, "BonusQuestionScreen", "gift", new LocalText("rate.enjoy", "Do you enjoy {0}?", Game));
        // In the bonus manager these two tags keep the dialog open and lead to the opener or the
        // feedback screen below.
        TwoButtons(switcher._okKoRateScreen.Transform, ("BonusYes", new LocalText("rate.yes", "Yes!"), "button_green", "RATEOK"), ("BonusNo", new LocalText("rate.not_really", "Not really"), "button_red", "RATEKO"));

        switcher._rateOpenerScreen = Screen(card, "BonusOpenerScreen", "star", new LocalText("rate.bonus_opener", "Thank you! Your gift is in. Would you rate us on the store too?"));
        // "Not now" carries DISLIKERATE, which the bonus manager counts as a dismissal, while the
        // "Later" buttons carry CLOSERATE and count as a close.
        TwoButtons(switcher._rateOpenerScreen.Transform, ("BonusRateNow", new LocalText("rate.rate", "Rate"), "button_green", "RATE"), ("BonusNotNow", new LocalText("rate.not_now", "Not now"), "button_grey", "DISLIKERATE"));

        switcher._sendFeedbackScreen = Screen(card, "BonusFeedbackScreen", "icon_settings", new LocalText("rate.bonus_feedback", "Thank you! Your gift is in. Tell us what we should make better?"));
        TwoButtons(switcher._sendFeedbackScreen.Transform, ("BonusWrite", new LocalText("rate.write", "Write to us"), "button_blue", "FEEDBACKRATE"), ("BonusNoThanks", new LocalText("rate.no_thanks", "No, thanks"), "button_grey", "DISLIKERATE"));

        // Shown in place of the question when the gift flag is already stored, so its text
        // promises no new gift.
        switcher._alreadyReceivedBonusScreen = Screen(card, "BonusReceivedScreen", "check", new LocalText("rate.bonus_received", "You already have your gift. Would you rate {0} on the store?", Game));
        TwoButtons(switcher._alreadyReceivedBonusScreen.Transform, ("BonusReceivedRate", new LocalText("rate.rate", "Rate"), "button_green", "RATE"), ("BonusReceivedLater", new LocalText("rate.later", "Later"), "button_grey", "CLOSERATE"));

        switcher._rateOpenerPostBonusScreen = Screen(card, "BonusPostGiftScreen", "star", new LocalText("rate.post_gift", "Enjoying your gift? Rate us on the store!"));
        TwoButtons(switcher._rateOpenerPostBonusScreen.Transform, ("BonusPostGiftRate", new LocalText("rate.rate", "Rate"), "button_green", "RATE"), ("BonusPostGiftLater", new LocalText("rate.later", "Later"), "button_grey", "CLOSERATE"));
    }

    // The dialog's root: its own canvas over the game, the backdrop, the card that scales in.
    private static Transform Frame(GameObject root, string name, LocalText title)
    {
        root.RectTransform!.Stretch();
        root.AddComponent<Canvas>().SortingOrder = CanvasLayers.FrameworkDialogs;
        // Made before the card so that it is drawn behind it. Its zero size does not matter, since
        // Stretch fits it to the root.
        Image dim = Rect(name + "Backdrop", root.Transform, s_center, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        dim.RectTransform!.Stretch();
        dim.Sprite = new Sprite("white");
        dim.Color = s_dim;

        GameObject card = Rect(name + "Card", root.Transform, s_center, s_cardSize, Vector2.Zero);
        Sliced(card, "panel", raycast: true);
        GameObject ribbon = Rect(name + "Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(460f, 96f), new Vector2(0f, 34f));
        // With the pivot on its top edge, the ribbon rises 34 above the card and the other 62 of
        // its 96 units hang over it.
        ribbon.RectTransform!.Pivot = new Vector2(0.5f, 1f);
        Picture(ribbon, "ribbon");
        Label(name + "TitleText", ribbon.Transform, new Vector2(420f, 60f), new Vector2(0f, 6f), 36f, title, Color.White, s_outline);

        // Belongs to the card and not to a screen, so the player can close the dialog at every
        // step.
        GameObject close = Rect(name + "Close", card.Transform, new Vector2(1f, 1f), new Vector2(72f, 72f), new Vector2(14f, 14f));
        Picture(close, "icon_close", raycast: true);
        // WireButtons reads the tag of the object that holds the Button, so both must sit on this
        // one object.
        close.Tag = "CLOSERATE";
        close.AddComponent<Button>();

        Popup popup = root.AddComponent<Popup>();
        // Only the card is animated; the backdrop is its sibling and stays out of the movement.
        popup.animContainer = card.RectTransform;
        return card.Transform;
    }

    /// <summary>
    /// Offsets count from the card's centre. The icon covers heights 45 to 195 and the text -85 to
    /// 45, which leaves the space below for the buttons (-248 to -152) or the star row.
    /// </summary>
    private static GameObject Screen(Transform card, string name, string icon, LocalText text)
    {
        GameObject screen = Rect(name, card, s_center, s_cardSize, Vector2.Zero);
        GameObject picture = Rect(name + "Icon", screen.Transform, s_center, new Vector2(150f, 150f), new Vector2(0f, 120f));
        Picture(picture, icon);
        Text body = Label(name + "Text", screen.Transform, new Vector2(520f, 130f), new Vector2(0f, -20f), 32f, text, s_cardText, null);
        // Has to follow Label, which turns wrapping off; these sentences need more than one line
        // in a width of 520.
        body.Wrap = true;
        return screen;
    }

    /// <summary>
    /// Buttons 250 wide centred at -140 and 140 span -265 to -15 and 15 to 265: a gap of 30, inside
    /// the card's half width of 310.
    /// </summary>
    private static void TwoButtons(Transform screen, (string Name, LocalText Label, string Sprite, string Tag) left, (string Name, LocalText Label, string Sprite, string Tag) right)
    {
        TaggedButton(screen, left, new Vector2(-140f, -200f));
        TaggedButton(screen, right, new Vector2(140f, -200f));
    }

    private static void TaggedButton(Transform parent, (string Name, LocalText Label, string Sprite, string Tag) b, Vector2 position)
    {
        GameObject go = Rect(b.Name, parent, s_center, new Vector2(250f, 96f), position);
        // The button's picture takes the pointer, so raycast must be on here, unlike for plain
        // pictures.
        Sliced(go, b.Sprite, raycast: true);
        go.Tag = b.Tag;
        go.AddComponent<Button>();
        Label(b.Name + "Label", go.Transform, new Vector2(230f, 70f), new Vector2(0f, 4f), 32f, b.Label, Color.White, s_outline);
    }

    private static void Star(Transform row, int index)
    {
        // Centres the row on the third star: indexes 0 to 4 land at -220, -110, 0, 110 and 220.
        // With stars 100 wide that makes 540, which fits the row's 560.
        GameObject star = Rect("BonusStar" + (index + 1), row, s_center, new Vector2(100f, 100f), new Vector2((index - 2) * 110f, 0f));
        Image hit = star.AddComponent<Image>();
        // An invisible image over the whole star serves as the touch area, because the two
        // pictures below are made with raycast off.
        hit.Color = Color.Clear;
        Button button = star.AddComponent<Button>();
        GameObject empty = Rect("EmptyStar", star.Transform, s_center, new Vector2(96f, 96f), Vector2.Zero);
        Picture(empty, "star_empty");
        GameObject full = Rect("FullStar", star.Transform, s_center, new Vector2(96f, 96f), Vector2.Zero);
        Picture(full, "star");
        // Every star starts empty, as DrawRateStars would leave it for a rating of 0.
        full.SetActive(false);
        BonusRateStar component = star.AddComponent<BonusRateStar>();
        component.EmptyStar = empty;
        component.FullStar = full;
        // Set here, so the star's Start does not have to look for its button; AddStar needs it to
        // listen for presses.
        component.StarButton = button;
    }

    private static GameObject Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent, rect: true);
        go.RectTransform!.Place(anchor, size, position);
        return go;
    }

    private static Image Picture(GameObject go, string sprite, bool raycast = false)
    {
        Image image = go.AddComponent<Image>();
        // The sprite takes its size from the object's rect, so Rect must have placed the object
        // before this is called.
        image.Sprite = new Sprite(sprite, go.RectTransform!.SizeDelta.X, go.RectTransform.SizeDelta.Y);
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// Slicing keeps the borders unstretched, so a single sprite can fill shapes as different as
    /// the 620 by 600 card and a 250 by 96 button.
    /// </summary>
    private static void Sliced(GameObject go, string sprite, bool raycast) => Picture(go, sprite, raycast).Type = ImageType.Sliced;

    private static Text Label(string name, Transform parent, Vector2 size, Vector2 position, float fontSize, LocalText content, Color color, Color? outline)
    {
        GameObject go = Rect(name, parent, s_center, size, position);
        Text text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        text.OutlineColor = outline;
        // A null outline also gets width 0; the brown body texts use that, while white titles and
        // button labels get 3.
        text.OutlineWidth = outline is null ? 0f : 3f;
        text.Wrap = false;

        // No key: the text is looked up here; the label takes the language's font.
        go.AddComponent<LocalizedText>();
        return LocalizedWhenLoaded.Put(text, content.Key, content.Base, content.Argument);
    }

    /// <summary>A text by key with its base text and the one placeholder it may have.</summary>
    private readonly record struct LocalText(string Key, string Base, string? Argument = null);
}
