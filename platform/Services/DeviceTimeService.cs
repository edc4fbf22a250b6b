using System.Globalization;

namespace Dumbwaiter.Services;

/// <summary>
/// The time service of a machine with no server: it answers what the web service answers (whole
/// seconds since 1970-01-01 UTC) from the trusted clock, so a device clock set back never takes
/// the answer back past the latest time the game has seen.
/// </summary>
public static class DeviceTimeService
{
    /// <summary>The answer's body, as the web service would send it.</summary>
    public static string Answer()
    {
        long seconds = (long)Math.Floor((TrustedClock.UtcNow - DateTime.UnixEpoch).TotalSeconds);
        return seconds.ToString(CultureInfo.InvariantCulture);
    }
}
