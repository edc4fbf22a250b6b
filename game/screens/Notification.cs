using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Morla.UI;

namespace Dumbwaiter.Game.Screens;

/// <summary>The game's messages: a short warning and a yes/no confirmation.</summary>
public sealed class Notification : Component
{
    public static Notification? instance;

    public Text confirm = null!;
    public Text warning = null!;
    public GameObject warningPopup = null!;
    public GameObject confirmPopup = null!;
    public Action? done;

    /// <summary>Seconds a warning stays before it fades, and the fade's length.</summary>
    public float warningSeconds = 1.8f;
    public float warningFade = 0.35f;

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
    public void Warning(string text, float seconds)
    {
        warningPopup.SetActive(false);
        warning.Content = text;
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
