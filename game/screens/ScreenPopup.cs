using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.UI;
using Morla.Analytics;
using Morla.Core.UI;

namespace Dumbwaiter.Game.Screens;

/// <summary>
/// The game's screens on the UI kit's dialog: a screen is built once and opened and closed many
/// times, so hiding keeps it; it pops in from a little smaller, as the game's cards always did.
/// </summary>
public sealed class ScreenPopup : Popup
{
    public const float AnimSeconds = 0.18f;

    private Color? _backdrop;

    /// <summary>Opens the screen whose root is <paramref name="root"/>; a screen on its way out is finished first.</summary>
    public static void Open(GameObject root)
    {
        ScreenPopup popup = For(root);
        if (popup.state == State.Hidding)
        {
            popup.CompleteHide();
        }

        popup.Show();
    }

    public static void Close(GameObject root) => For(root).Hide(false);

    public static void Toggle(GameObject root, bool open)
    {
        if (open)
        {
            Open(root);
        }
        else
        {
            Close(root);
        }
    }

    /// <summary>Open (showing or shown) on the dialog stack.</summary>
    public static bool IsOpen(GameObject root) => root.GetComponent<ScreenPopup>() is { state: State.Shown or State.Showing };

    /// <summary>Makes <paramref name="root"/> a screen whose <paramref name="card"/> pops in, reported as <paramref name="screenName"/>.</summary>
    public static ScreenPopup Attach(GameObject root, GameObject? card, string? screenName = null)
    {
        if (screenName is not null)
        {
            AnalyticBehaviour.Attach(root, screenName);
        }

        ScreenPopup popup = root.GetComponent<ScreenPopup>() ?? root.AddComponent<ScreenPopup>();
        popup.animDuration = AnimSeconds;
        popup.animCurve = PopCurve();
        popup.animContainer = card?.RectTransform;
        return popup;
    }

    /// <summary>From 85 % with a small overshoot to full size.</summary>
    public static AnimationCurve PopCurve() =>
        new(new Keyframe(0f, 0.85f, 0f, 0.6f), new Keyframe(0.6f, 1.02f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    protected override void OnShowing(object[]? inData)
    {
        // Over another open dialog its backdrop is dark already; a second one would darken the game twice.
        // The see-through backdrop still keeps the dialog below from taps.
        if (GetComponent<Image>() is { } backdrop)
        {
            _backdrop ??= backdrop.Color;
            backdrop.Color = OpenPopups.Count > 1 ? _backdrop.Value with { A = 0f } : _backdrop.Value;
        }
    }

    protected override void OnHiding()
    {
        // Kept for the next opening.
    }

    private static ScreenPopup For(GameObject root) => root.GetComponent<ScreenPopup>() ?? Attach(root, null);
}
