using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Game.Production;

/// <summary>The dark pill behind a slot's countdown: shown only while the countdown has something to say.</summary>
public sealed class CountdownBadge : Component
{
    public Text countdown = null!;
    public Image badge = null!;

    protected override void LateUpdate()
    {
        bool show = countdown.Content.Length > 0;
        if (badge.Enabled != show)
        {
            badge.Enabled = show;
        }
    }
}
