using Dumbwaiter.Engine.Net;

namespace Dumbwaiter.Services;

/// <summary>
/// One game's "now" for everything that measures time across runs (timers, absences, daily gifts). It never
/// goes back: it starts at the later of the wall clock and the latest time a save has recorded,
/// then moves with the time that really passes; a wall clock ahead of it pulls it forward, one
/// a little behind it is ignored. So a clock set back and later set right changes nothing. A
/// time far ahead of the wall clock (a clock that was set years ahead, a save from such a run)
/// is not believed: it would freeze every timer and payout until the real time caught up.
/// </summary>
public sealed class TrustedClockState
{
    private static readonly TimeSpan FarAhead = TrustedClock.FarAhead;
    private readonly ClockState _clock;
    private IClock? _source;
    private DateTime _anchorUtc;
    private TimeSpan _anchorElapsed;
    private bool _toldTakenAsNow;

    internal TrustedClockState(ClockState clock)
    {
        _clock = clock;
    }

    /// <summary>The trusted time, in UTC.</summary>
    public DateTime UtcNow
    {
        get
        {
            IClock source = Anchored();
            DateTime wall = source.UtcNow;
            TimeSpan passed = source.Elapsed - _anchorElapsed;
            DateTime moved = DateTime.MaxValue - _anchorUtc < passed ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : _anchorUtc + passed;
            if (wall > moved)
            {
                // Forward: time passed unseen (a sleep, a clock set right) and counts.
                Anchor(source, wall);
                return wall;
            }

            if (moved - wall > FarAhead)
            {
                // The clock was far ahead and is put right: that stretch never happened, and
                // waiting for the real time to catch up would freeze the game for as long.
                Anchor(source, wall);
                Debug.LogWarning("TrustedClock: the clock reads " + Text(wall) + ", " + Days(moved - wall) + " behind the latest time seen (" + Text(moved) + "); that time is given up and the game goes on from the clock.");
                return wall;
            }

            return moved;
        }
    }

    /// <summary>The trusted time in the game's local zone.</summary>
    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, _clock.LocalZone), DateTimeKind.Local);

    /// <summary>How far the wall clock is behind the trusted time (zero when it is not).</summary>
    public TimeSpan WallClockBehind
    {
        get
        {
            TimeSpan behind = UtcNow - _clock.UtcNow;
            return behind > TimeSpan.Zero ? behind : TimeSpan.Zero;
        }
    }

    /// <summary>
    /// Makes <paramref name="latestSeenUtc"/> (a time a save recorded) the earliest the clock can
    /// read; false, changing nothing, for one <see cref="IsFarAhead">far ahead</see> of the wall clock.
    /// </summary>
    public bool NotBefore(DateTime latestSeenUtc)
    {
        latestSeenUtc = DateTime.SpecifyKind(latestSeenUtc, DateTimeKind.Utc);
        IClock source = Anchored();
        if (IsFarAhead(latestSeenUtc))
        {
            return false;
        }

        if (latestSeenUtc > UtcNow)
        {
            Anchor(source, latestSeenUtc);
        }

        return true;
    }

    /// <summary>Whether <paramref name="utc"/> is more than <see cref="FarAhead"/> ahead of the wall clock.</summary>
    public bool IsFarAhead(DateTime utc) => utc - _clock.Source.UtcNow > FarAhead;

    /// <summary>
    /// Says that a saved time far ahead of the clock was taken as now: a warning the first time in
    /// a run, the info log after that (one clock set wrong stamps many times).
    /// </summary>
    public void TellTakenAsNow(string what, string was)
    {
        string line = "TrustedClock: the saved " + what + " (" + HttpsFetch.ForLog(was) + ") is more than a day ahead of the clock; it is taken as now.";
        if (_toldTakenAsNow)
        {
            Debug.Log(line);
            return;
        }

        _toldTakenAsNow = true;
        Debug.LogWarning(line);
    }

    /// <summary>Forgets every time seen, as a new process does.</summary>
    public void Forget()
    {
        _source = null;
        _toldTakenAsNow = false;
    }

    private static string Text(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);

    private static string Days(TimeSpan span) => span.TotalDays.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " days";

    private IClock Anchored()
    {
        IClock source = _clock.Source;

        // A swapped clock (a test, a new host) starts a new count.
        if (!ReferenceEquals(source, _source))
        {
            Anchor(source, source.UtcNow);
        }

        return source;
    }

    private void Anchor(IClock source, DateTime utc)
    {
        _source = source;
        _anchorUtc = utc;
        _anchorElapsed = source.Elapsed;
    }
}
