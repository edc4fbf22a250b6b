using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.UI;
using Morla.Core.UI;

namespace Dumbwaiter.Game.Screens;

/// <summary>The game's messages: a short toast (a warning in red, good news in green) and a yes/no confirmation.</summary>
public sealed class Notification : Component
{
    private static readonly ContextLocal<Notification?> s_instance = new();

    public static Notification? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public Text confirm = null!;
    public Text warning = null!;
    public GameObject warningPopup = null!;
    public GameObject confirmPopup = null!;
    public Action? done;

    /// <summary>The toast's background and its two looks; set in the scene.</summary>
    public Image? toastBackground;
    public Sprite? warningSprite;
    public Sprite? successSprite;

    /// <summary>Seconds a warning stays before it fades, and the fade's length.</summary>
    public float warningSeconds = 1.8f;
    public float warningFade = 0.35f;

    /// <summary>The top of the toast with no dialog open (canvas y, up): just under the row of main-screen buttons.</summary>
    public float freeTop = 1026f;

    private readonly List<Rect> _obstacles = new();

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
    /// Where the toast covers no control and no dialog title: the band nearest its usual place
    /// (under the row of main-screen buttons) that overlaps no button a tap would reach and no
    /// title, looked for once per toast. The building's rooms take taps everywhere, so they do
    /// not count; with no free band it keeps its usual place.
    /// </summary>
    private void Place()
    {
        RectTransform toast = warningPopup.RectTransform!;
        Vector2 size = toast.SizeDelta;
        Rect canvas = RectTransform!.WorldRect;
        float left = canvas.X + ((canvas.Width - size.X) / 2f);
        CollectObstacles();
        float top = freeTop;
        for (float step = 0f; step < canvas.Height; step += 8f)
        {
            if (IsFree(new Rect(left, canvas.Y + freeTop - step - size.Y, size.X, size.Y), canvas))
            {
                top = freeTop - step;
                break;
            }

            if (step > 0f && IsFree(new Rect(left, canvas.Y + freeTop + step - size.Y, size.X, size.Y), canvas))
            {
                top = freeTop + step;
                break;
            }
        }

        _obstacles.Clear();
        toast.AnchoredPosition = new Vector2(toast.AnchoredPosition.X, top - canvas.Height);
    }

    private bool IsFree(Rect band, Rect canvas)
    {
        if (band.Y < canvas.Y || band.YMax > canvas.YMax)
        {
            return false;
        }

        foreach (Rect obstacle in _obstacles)
        {
            Rect both = band.Intersect(obstacle);
            if (both.Width > 1f && both.Height > 1f)
            {
                return false;
            }
        }

        return true;
    }

    private void CollectObstacles()
    {
        _obstacles.Clear();
        foreach (Button button in GameObject.FindObjectsOfType<Button>())
        {
            if (button.IsActiveAndEnabled && !OnTheBuilding(button.Transform) && Reachable(button))
            {
                _obstacles.Add(button.RectTransform!.WorldRect);
            }
        }

        foreach (Text text in GameObject.FindObjectsOfType<Text>())
        {
            if (text.IsActiveAndEnabled && text.Name.Contains("Title", StringComparison.Ordinal) && !OnTheBuilding(text.Transform) && !text.Transform.IsChildOf(warningPopup.Transform))
            {
                _obstacles.Add(text.RectTransform!.WorldRect);
            }
        }
    }

    // Under a dialog's backdrop a button is no control the player can use.
    private static bool Reachable(Button button)
    {
        Graphic? hit = UiInput.Raycast(button.RectTransform!.WorldRect.Center);
        return hit is not null && hit.Transform.IsChildOf(button.Transform);
    }

    private static bool OnTheBuilding(Transform transform) =>
        transform.GameObject.GetComponentInParent<Canvas>() is not { } canvas || canvas.SortingOrder <= CanvasLayers.Building;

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
