/*
 * Copies the thresholds out of either settings type into one value, so the plain and the bonus
 * prompt are judged by the same code. Decide compares them with the level, launch count and last
 * showing its caller passes in, and reads play time, install date and running time itself. It
 * changes no prompt state; opening the dialog and honouring the rated flag stay with RatePrompt.
 */
using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Core.Settings;

namespace Morla.Engagement;

/// <summary>The showing rules both rate prompts share, read from either prompt's settings.</summary>
internal readonly record struct RateRules(
    int IntervalMinutes,
    int FromLevel,
    bool UseNumLaunches,
    int AfterNumLaunches,
    bool UseInstalledDate,
    int AfterInstalledDays,
    bool UsePlayTime,
    int AfterMinutesPlayed,
    int DebugTriggerInMinutes)
{
    /// <summary>
    /// Arguments go by position and many neighbours share a type, so a swapped pair would still
    /// compile. Keep this order in step with the record's parameters, here and in the overload
    /// below.
    /// </summary>
    public static RateRules From(RateSettings s) => new(s.intervalMinutes, s.fromLevel, s.useNumLaunches, s.afterNumLaunches, s.useInstalledDate, s.afterInstalledDays, s.usePlayTime, s.afterMinutesPlayed, s.debugTriggerInMinutes);

    public static RateRules From(BonusRateSettings s) => new(s.intervalMinutes, s.fromLevel, s.useNumLaunches, s.afterNumLaunches, s.useInstalledDate, s.afterInstalledDays, s.usePlayTime, s.afterMinutesPlayed, s.debugTriggerInMinutes);

    /// <summary>
    /// Every rule is looked at (each failing one says why); in a development build the debug
    /// trigger answers yes once the app has run long enough.
    /// </summary>
    public bool Decide(int currentLevel, int numAppLaunch, float lastShownAt, Action<string> log)
    {
        // Play time and lastShownAt are both in seconds and the limits in minutes: 1800 played
        // with a last showing at 1200 gives m = 30 and since = 10.
        float p = MorlaManager.GetGameTime();
        float m = p / 60f;
        float since = (p - lastShownAt) / 60f;
        log(Invariant($"playedTime: {p} // lastShowAtPlayedTime {lastShownAt} // playedMinutes {m} // intervalPassedMinutes {since}"));

        bool pass = true;
        // A last showing of 0 means none is recorded, which skips the wait. The comparison is
        // strict: with an interval of 10, exactly 10 minutes still refuses.
        if (!(since > IntervalMinutes || lastShownAt == 0f))
        {
            log(Invariant($"No ha pasado el tiempo de espera : {since} / {IntervalMinutes}"));
            pass = false;
        }

        if (currentLevel < FromLevel)
        {
            log(Invariant($"No ha llegado al nivel : {currentLevel} / {FromLevel}"));
            pass = false;
        }

        if (UseNumLaunches && numAppLaunch < AfterNumLaunches)
        {
            log(Invariant($"No ha llegado al numero de lanzamientos : {numAppLaunch} / {AfterNumLaunches}"));
            pass = false;
        }

        if (UseInstalledDate)
        {
            // Days are fractional, so a limit of 3 refuses at 2.9 and passes from 3.0.
            double days = (Clock.UtcNow - RateStore.InstallDate()).TotalDays;
            if (days < AfterInstalledDays)
            {
                log(Invariant($"No ha pasado el tiempo de instalaciÃ³n : {days} / {AfterInstalledDays}"));
                pass = false;
            }
        }

        // Uses total play time, not the time since the last showing.
        if (UsePlayTime && m < AfterMinutesPlayed)
        {
            log(Invariant($"No ha pasado el tiempo de juego : {m} / {AfterMinutesPlayed}"));
            pass = false;
        }

        // Placed last so the refusals above are still logged before it overrides them. A trigger
        // below 1 turns it off; 2 takes effect after more than 120 seconds of running. TryToShow
        // still checks the rated flag afterwards.
        if (Application.IsDebugBuild && DebugTriggerInMinutes >= 1 && Time.RealtimeSinceStartup / 60.0 > DebugTriggerInMinutes)
        {
            log("FORZAMOS RATE POR DEBUG");
            return true;
        }

        return pass;
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is chosen here, so logged
    /// fractions use a decimal point on each device. A plain string parameter would arrive already
    /// formatted in the device's culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
