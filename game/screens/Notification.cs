using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Morla.UI;

namespace Dumbwaiter.Game.Screens;

/// <summary>The game's messages: a short toast (a warning in red, good news in green) and a yes/no confirmation.</summary>
public sealed class Notification : Component
{
    public static Notification? instance;

    public Text confirm = null!;
    public Text warning = null!;
    public GameObject warningPopup = null!;
    public GameObject confirmPopup = null!;

    /// <summary>The toast's background and its two looks; set in the scene.</summary>
    public Image? toastBackground;
    public Sprite? warningSprite;
    public Sprite? successSprite;
    public Action? done;

    /// <summary>Seconds a warning stays before it fades, and the fade's length.</summary>
    public float warningSeconds = 1.8f;
    public float warningFade = 0.35f;

    /// <summary>The top of the toast with no dialog open (canvas y, up): just under the row of main-screen buttons.</summary>
    public float freeTop = 1026f;

    private const float Margin = 8f;

    // The cash and diamonds along the top stay in sight.
    private const float TopBarHeight = 110f;

    static Notification() => EngineStatics.OnReset(() => instance = null);

    protected override void Awake()
    {
        if (instance is not null && instance.IsAlive && instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        instance = this;
    }

    /// <summary>Shows <paramref name="text"/>; hiding first makes a second warning appear afresh.</summary>
    public void Warning(string text) => Warning(text, 0f);

    /// <summary>A warning that stays <paramref name="seconds"/> (0: as long as every warning), for text to copy down.</summary>
    public void Warning(string text, float seconds) => Toast(text, seconds, warningSprite);

    /// <summary>Good news (a gift, a copy made): the same toast, not in the colour of a fault.</summary>
    public void Success(string text, float seconds = 0f) => Toast(text, seconds, successSprite);

    /// <summary>True while the toast shows good news.</summary>
    public bool ShowsSuccess => warningPopup.ActiveSelf && toastBackground is not null && toastBackground.Sprite == successSprite;

    private void Toast(string text, float seconds, Sprite? look)
    {
        if (toastBackground is not null && look is not null)
        {
            toastBackground.Sprite = look;
        }

        warningPopup.SetActive(false);
        warning.Content = text;
        Place();
        UIAnimation.DestroyAllAnimations(warningPopup);
        warningPopup.SetActive(true);

        // It pops in, stays, fades out and hides itself.
        RectTransform rect = warningPopup.RectTransform!;
        foreach (UIAnimation pop in new[] { UIAnimation.ScaleX(rect, 0f, 1f, ScreenPopup.AnimSeconds), UIAnimation.ScaleY(rect, 0f, 1f, ScreenPopup.AnimSeconds) })
        {
            pop.style = UIAnimation.Style.Custom;
            pop.animationCurve = ScreenPopup.PopCurve();
            pop.startOnFirstFrame = true;
            pop.Play();
        }

        UIAnimation fade = UIAnimation.Alpha(warningPopup, 1f, 0f, warningFade);
        fade.startDelay = seconds > 0f ? seconds : warningSeconds;
        fade.startOnFirstFrame = true;
        fade.OnAnimationFinished = go => go.SetActive(false);
        fade.Play();
    }

    /// <summary>
    /// Where the toast covers no control: under the row of main-screen buttons with no dialog
    /// open, else beside the open dialog's card (below it when there is room, above it otherwise).
    /// </summary>
    private void Place()
    {
        RectTransform toast = warningPopup.RectTransform!;
        float height = toast.SizeDelta.Y;
        float canvas = RectTransform!.Rect.Height;
        float top = freeTop;
        if (Morla.UI.Popup.Top is { } dialog && dialog.animContainer is { } card && card.GameObject != dialog.GameObject)
        {
            // The card's place at its full size: it may still be growing in.
            Rect local = card.Rect;
            float bottom = card.Position.Y + local.Y;
            float cardTop = card.Position.Y + local.YMax;
            if (bottom >= height + (2f * Margin))
            {
                top = bottom - Margin;
            }
            else if (canvas - TopBarHeight - cardTop >= height + (2f * Margin))
            {
                top = cardTop + Margin + height;
            }
        }

        toast.AnchoredPosition = new Vector2(toast.AnchoredPosition.X, top - canvas);
    }

    /// <summary>Asks a yes/no question (rich text allowed); <paramref name="done"/> runs on yes.</summary>
    public void Confirm(Action done, string text)
    {
        this.done = done;
        confirm.Content = text;
        SoundManager.Instance.Play(SoundManager.Popup);
        ScreenPopup.Open(confirmPopup);
    }

    public void Apply()
    {
        done?.Invoke();
        Cancel();
    }

    public void Cancel()
    {
        done = null;
        ScreenPopup.Close(confirmPopup);
    }
}
