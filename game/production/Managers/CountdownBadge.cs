using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core.Data;

namespace Dumbwaiter.Game.Production.Managers;

/// <summary>
/// The pill behind a slot's countdown: shown only while the countdown has something to say, and
/// told apart at a glance: a running skill is gold with a bolt, a cooldown grey with a clock.
/// </summary>
public sealed class CountdownBadge : Component
{
    public static readonly Color RunningPill = Color.FromHex("#FFC233FF");
    public static readonly Color CoolingPill = Color.FromHex("#4A4A52E6");
    public static readonly Color RunningText = Color.White;
    public static readonly Color CoolingText = Color.FromHex("#C9C9D1FF");

    public Text countdown = null!;
    public Image badge = null!;
    public Image icon = null!;
    public ManagerController slot = null!;

    private Sprite? _runningIcon;
    private Sprite? _coolingIcon;
    private bool? _shownRunning;

    /// <summary>True while the skill runs; false while it cools down (or nothing is counted).</summary>
    public bool Running => slot.managerProfile is { state: ManagerState.Boosting };

    protected override void LateUpdate()
    {
        bool show = countdown.ContentSpan.Length > 0;
        if (badge.Enabled != show)
        {
            badge.Enabled = show;
            icon.Enabled = show;
        }

        bool running = Running;
        if (show && _shownRunning != running)
        {
            _shownRunning = running;
            _runningIcon ??= new Sprite("boost", 20f, 20f);
            _coolingIcon ??= new Sprite("timer", 20f, 20f);
            badge.Color = running ? RunningPill : CoolingPill;
            icon.Sprite = running ? _runningIcon : _coolingIcon;
            countdown.Color = running ? RunningText : CoolingText;
        }
    }
}
