using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;
using Morla.Backend;

namespace Dumbwaiter.Game.Screens.Online;

/// <summary>
/// The settings' online rows: the "Online" switch, and under it the cloud save buttons while the
/// service answers, or one line saying the game is offline when it cannot be reached.
/// </summary>
public sealed class OnlinePanel : Component
{
    public const string OfflineText = "Offline: the service cannot be reached";

    public Text switchLabel = null!;
    public Image switchImage = null!;
    public Sprite onSprite = null!;
    public Sprite offSprite = null!;
    public GameObject cloudRow = null!;
    public GameObject offlineLine = null!;

    private State _shown = State.Unset;

    private enum State
    {
        Unset,
        Off,
        On,
        Offline,
    }

    /// <summary>Bound to the switch: the choice is kept, and turning it on registers the player.</summary>
    public void Toggle()
    {
        bool on = !OnlineSetting.Enabled;
        OnlineSetting.Set(on);
        Debug.Log(on ? "Online: on" : "Online: off");
        if (on)
        {
            Retry();
        }

        Refresh();
    }

    /// <summary>The settings opened: a registration that found no service is tried again.</summary>
    public void Opened()
    {
        if (OnlineSetting.Enabled)
        {
            Retry();
        }

        Refresh();
    }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private static void Retry()
    {
        BackEndManager? client = BackEndManager.Online();
        if (client is { Registered: false, Registering: false })
        {
            client.Register();
        }
    }

    private static State Now()
    {
        if (!OnlineSetting.Enabled)
        {
            return State.Off;
        }

        return !OnlineSetting.Active || BackEndManager.Instance is { Reachable: false } ? State.Offline : State.On;
    }

    private void Refresh()
    {
        State now = Now();
        if (now == _shown)
        {
            return;
        }

        _shown = now;
        bool on = now != State.Off;
        switchLabel.Content = on ? Localized.Text("settings.online_on", "Online: On") : Localized.Text("settings.online_off", "Online: Off");
        switchImage.Sprite = on ? onSprite : offSprite;
        cloudRow.SetActive(now == State.On);
        offlineLine.SetActive(now == State.Offline);
        if (now == State.Offline)
        {
            Debug.Log("Online: the service cannot be reached; the game plays offline");
        }
    }
}
