/*
 * Puts one popup over the game per context and tells the caller when it goes away. ShowIfWanted
 * decides from Settings, stores the caller's callback, counts the showing and builds the canvas.
 * The close button and outside callers both end in Close, which destroys the popup and then runs
 * the callback. The popup, callback, count and settings sit in ContextLocal fields, so each
 * context has its own.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Dumbwaiter.Sdk.CrossPromotion;

/// <summary>
/// Our stand-in for the cross-promotion popup package: offered a slot, it shows its popup if it
/// wants to and says whether it did; when the popup closes it reports back.
/// </summary>
public static class CrossPromotion
{
    public const string ObjectName = "CrossPromotionPopup";
    public const string CloseButtonName = "CrossPromotionCloseButton";

    private const int SortingOrder = CanvasLayers.Ads + 500;

    private static readonly ContextLocal<CrossPromotionSettings?> s_settings = new();
    private static readonly ContextLocal<GameObject?> s_popup = new();
    private static readonly ContextLocal<Action?> s_onClosed = new();
    private static readonly ContextLocal<int> s_shownCount = new();

    public static CrossPromotionSettings Settings
    {
        // The first read loads the resource, or falls back to defaults, under which wantsToShow is
        // false and the slot is declined. Assigning null makes the next read load again.
        get => s_settings.Value ??= Resources.Load<CrossPromotionSettings>(CrossPromotionSettings.ResourceName) ?? new CrossPromotionSettings();
        set => s_settings.Value = value;
    }

    /// <summary>
    /// A popup destroyed by other means than Close also counts as gone, because IsAlive is checked
    /// as well as the reference.
    /// </summary>
    public static bool IsShowing => s_popup.Value is { IsAlive: true };

    public static int ShownCount => s_shownCount.Value;

    /// <summary>Shows the popup if the package wants the slot; <paramref name="onClosed"/> hears when it closes.</summary>
    public static bool ShowIfWanted(Action? onClosed)
    {
        // On refusal onClosed is neither stored nor called, so the caller must carry on by itself
        // when this returns false.
        if (!Settings.wantsToShow || IsShowing)
        {
            return false;
        }

        s_onClosed.Value = onClosed;
        s_shownCount.Value++;
        s_popup.Value = Build();
        return true;
    }

    /// <summary>Closes the popup as its close button does.</summary>
    public static void Close()
    {
        if (!IsShowing)
        {
            return;
        }

        GameObject.Destroy(s_popup.Value);
        s_popup.Value = null;
        Action? closed = s_onClosed.Value;
        // Cleared before the call, so the callback may itself call ShowIfWanted without its new
        // callback being wiped.
        s_onClosed.Value = null;
        closed?.Invoke();
    }

    private static GameObject Build()
    {
        GameObject root = StandInUi.CreateCanvas(ObjectName, SortingOrder);
        StandInUi.AddImage(root.Transform, "CrossPromotionBackdrop", StandInUi.White, StandInUi.Shade).RectTransform!.Stretch();

        Image card = StandInUi.AddImage(root.Transform, "CrossPromotionCard", StandInUi.Panel, Color.White);
        card.RectTransform!.Place(StandInUi.Center, new Vector2(600f, 640f), Vector2.Zero);

        StandInUi.AddText(card.Transform, "CrossPromotionTitle", Settings.title, 42f, StandInUi.SheetInk, new Vector2(520f, 120f), new Vector2(0f, 200f)).Bold = true;
        StandInUi.AddText(card.Transform, "CrossPromotionBody", Settings.body, 30f, StandInUi.SheetInk, new Vector2(520f, 260f), new Vector2(0f, 0f));

        Button close = StandInUi.AddButton(card.Transform, CloseButtonName, StandInUi.ButtonGreen, "Close", Close, bold: false);
        close.RectTransform!.Place(StandInUi.Center, new Vector2(360f, 100f), new Vector2(0f, -220f));
        return root;
    }
}
