using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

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

    private float? _lifetime;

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
        if (warningPopup.GetComponent<PopupAppearance>() is { } appearance)
        {
            _lifetime ??= appearance.lifetime;
            appearance.lifetime = seconds > 0f ? seconds : _lifetime.Value;
        }

        warningPopup.SetActive(false);
        warning.Content = text;
        warningPopup.SetActive(true);
    }

    /// <summary>Asks a yes/no question (rich text allowed); <paramref name="done"/> runs on yes.</summary>
    public void Confirm(Action done, string text)
    {
        this.done = done;
        confirm.Content = text;
        SoundManager.Instance.Play(SoundManager.Popup);
        confirmPopup.SetActive(true);
    }

    public void Apply()
    {
        done?.Invoke();
        Cancel();
    }

    public void Cancel()
    {
        done = null;
        confirmPopup.SetActive(false);
    }
}
