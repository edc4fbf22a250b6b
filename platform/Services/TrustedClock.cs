using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.Net;

namespace Dumbwaiter.Services;

/// <summary>
/// "Now" for everything that measures time across runs (timers, absences, daily gifts). It never
/// goes back: it starts at the later of the wall clock and the latest time a save has recorded,
/// then moves with the time that really passes; a wall clock ahead of it pulls it forward, one
/// a little behind it is ignored. So a clock set back and later set right changes nothing. A
/// time far ahead of the wall clock (a clock that was set years ahead, a save from such a run)
/// is not believed: it would freeze every timer and payout until the real time caught up.
/// </summary>
public static class TrustedClock
{
    /// <summary>
    /// How far ahead of the wall clock a time may be and still be believed: a day, and an hour for
    /// a daylight-saving change.
    /// </summary>
    public static readonly TimeSpan FarAhead = TimeSpan.FromHours(25);

    private static IClock? s_source;
    private static DateTime s_anchorUtc;
    private static TimeSpan s_anchorElapsed;
    private static bool s_toldTakenAsNow;

    static TrustedClock() => EngineStatics.OnReset(Forget);

    /// <summary>The trusted time, in UTC.</summary>
    public static DateTime UtcNow
    {
        get
        {
            IClock source = Anchored();
            DateTime wall = source.UtcNow;
            TimeSpan passed = source.Elapsed - s_anchorElapsed;
            DateTime moved = DateTime.MaxValue - s_anchorUtc < passed ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : s_anchorUtc + passed;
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
    public static DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Clock.LocalZone), DateTimeKind.Local);

    /// <summary>How far the wall clock is behind the trusted time (zero when it is not).</summary>
    public static TimeSpan WallClockBehind
    {
        get
        {
            TimeSpan behind = UtcNow - Clock.UtcNow;
            return behind > TimeSpan.Zero ? behind : TimeSpan.Zero;
        }
    }

    /// <summary>
    /// Makes <paramref name="latestSeenUtc"/> (a time a save recorded) the earliest the clock can
    /// read; false, changing nothing, for one <see cref="IsFarAhead">far ahead</see> of the wall clock.
    /// </summary>
    public static bool NotBefore(DateTime latestSeenUtc)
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
    public static bool IsFarAhead(DateTime utc) => utc - Clock.Source.UtcNow > FarAhead;

    /// <summary>
    /// Says that a saved time far ahead of the clock was taken as now: a warning the first time in
    /// a run, the info log after that (one clock set wrong stamps many times).
    /// </summary>
    public static void TellTakenAsNow(string what, string was)
    {
        string line = "TrustedClock: the saved " + what + " (" + HttpsFetch.ForLog(was) + ") is more than a day ahead of the clock; it is taken as now.";
        if (s_toldTakenAsNow)
        {
            Debug.Log(line);
            return;
        }

        s_toldTakenAsNow = true;
        Debug.LogWarning(line);
    }

    /// <summary>Forgets every time seen, as a new process does.</summary>
    public static void Forget()
    {
        s_source = null;
        s_toldTakenAsNow = false;
    }

    private static string Text(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);

    private static string Days(TimeSpan span) => span.TotalDays.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " days";

    private static IClock Anchored()
    {
        IClock source = Clock.Source;

        // A swapped clock (a test, a new host) starts a new count.
        if (!ReferenceEquals(source, s_source))
        {
            Anchor(source, source.UtcNow);
        }

        return source;
    }

    private static void Anchor(IClock source, DateTime utc)
    {
        s_source = source;
        s_anchorUtc = utc;
        s_anchorElapsed = source.Elapsed;
    }
}
