using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.Net;

namespace Dumbwaiter.Services;

/// <summary>
/// "Now" for everything that measures time across runs (timers, absences, daily gifts): the
/// current game's <see cref="TrustedClockState"/>, which never goes back.
/// </summary>
public static class TrustedClock
{
    /// <summary>
    /// How far ahead of the wall clock a time may be and still be believed: a day, and an hour for
    /// a daylight-saving change.
    /// </summary>
    public static readonly TimeSpan FarAhead = TimeSpan.FromHours(25);

    /// <summary>The trusted time, in UTC.</summary>
    public static DateTime UtcNow => EngineContext.Current.TrustedClock.UtcNow;

    /// <summary>The trusted time in the game's local zone.</summary>
    public static DateTime Now => EngineContext.Current.TrustedClock.Now;

    /// <summary>How far the wall clock is behind the trusted time (zero when it is not).</summary>
    public static TimeSpan WallClockBehind => EngineContext.Current.TrustedClock.WallClockBehind;

    /// <summary>
    /// Makes <paramref name="latestSeenUtc"/> (a time a save recorded) the earliest the clock can
    /// read; false, changing nothing, for one far ahead of the wall clock.
    /// </summary>
    public static bool NotBefore(DateTime latestSeenUtc) => EngineContext.Current.TrustedClock.NotBefore(latestSeenUtc);

    /// <summary>Whether <paramref name="utc"/> is more than <see cref="FarAhead"/> ahead of the wall clock.</summary>
    public static bool IsFarAhead(DateTime utc) => EngineContext.Current.TrustedClock.IsFarAhead(utc);

    /// <summary>Says that a saved time far ahead of the clock was taken as now (a warning the first time in a run).</summary>
    public static void TellTakenAsNow(string what, string was) => EngineContext.Current.TrustedClock.TellTakenAsNow(what, was);

    /// <summary>Forgets every time seen, as a new process does.</summary>
    public static void Forget() => EngineContext.Current.TrustedClock.Forget();
}
