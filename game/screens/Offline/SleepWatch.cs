using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Screens.Offline;

/// <summary>
/// Notices a machine that slept with the game open, the wall clock jumping far past the frame's own
/// time, and a return from the background (a window restored after it was minimised). The gap is then treated as a close at the last frame and a start now: the timers catch
/// up as at a start and the welcome-back screen pays it by its usual rules, where the capped
/// frame time would otherwise drop it.
/// </summary>
public sealed class SleepWatch : Component
{
    /// <summary>A jump longer than this, beyond the frame's time, is an absence.</summary>
    public const double GapSeconds = 5;

    public OfflinePopup? offline;

    private System.DateTime _lastUtc;
    private System.DateTime _lastLocal;
    private bool _seen;

    // The save made on going away, stamped with its time; the return is reckoned from it.
    private string? _awaySince;

    protected override void Update()
    {
        if (_awaySince is { } since)
        {
            // A frame late, so the barrier and the boosts have caught up on their own return and
            // only the boosts that outlasted the absence multiply it.
            _awaySince = null;
            GameManager.Instance.CatchUpAfterPause(since);
            offline?.ShowAgain();
        }

        // The trusted clock only moves forward, so a clock set back is no absence.
        System.DateTime now = TrustedClock.UtcNow;
        if (_seen && (now - _lastUtc).TotalSeconds - Time.UnscaledDeltaTime > GapSeconds)
        {
            // A clock set years ahead is more seconds than an int holds.
            int away = (int)Math.Min((now - _lastUtc).TotalSeconds, int.MaxValue);
            Debug.Log("The game was away for " + GameUtilities.DateTime.Convert(away) + " with the window open; it counts as time away.");
            GameManager.Instance.CatchUpSince(_lastLocal);
            offline?.ShowAgain();
        }

        _lastUtc = now;
        _lastLocal = TrustedClock.Now;
        _seen = true;
    }

    // Going to the background (a window minimised) has its own save; the time until the return is
    // time away, paid at the next frame. The frame gap is measured afresh from there.
    protected override void OnApplicationPause(bool pauseStatus)
    {
        _seen = false;
        _awaySince = pauseStatus || GameManager.Current is not { } game || game.database is null ? null : game.Selected.dateTime;
    }
}
