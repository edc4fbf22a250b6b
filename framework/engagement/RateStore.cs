using Dumbwaiter.Services;
using Morla.Core;

namespace Morla.Engagement;

/// <summary>
/// Reads of the rate prompts' stored values that a damaged file cannot turn into a wrong
/// prompt: a negative counter counts as 0 and an unreadable install date as today, each with a
/// warning.
/// </summary>
internal static class RateStore
{
    public static int Counter(string key)
    {
        int value = PrefsFile.GetInt(key, 0);
        if (value >= 0)
        {
            return value;
        }

        Debug.LogWarning("Morla: stored " + key + " was " + value + "; counting from 0");
        PrefsFile.SetInt(key, 0);
        return 0;
    }

    public static float PlayedSeconds(string key)
    {
        float value = PrefsFile.GetFloat(key, 0f);
        if (float.IsFinite(value) && value >= 0f)
        {
            return value;
        }

        Debug.LogWarning("Morla: stored " + key + " was " + value + "; counting from 0");
        PrefsFile.SetFloat(key, 0f);
        return 0f;
    }

    public static void Increment(string key) => PrefsFile.SetInt(key, Counter(key) + 1);

    public static DateTime InstallDate()
    {
        if (PrefsFile.HasKey(MorlaManager.PlayerPrefInstallDate)
            && !MorlaManager.TryParseInvariant(PrefsFile.GetString(MorlaManager.PlayerPrefInstallDate), out _))
        {
            Debug.LogWarning("Morla: stored " + MorlaManager.PlayerPrefInstallDate + " is not a date; counting the install from now");
        }

        return MorlaManager.GetInstallDate();
    }

    public static void StoreNow(string key) => PrefsFile.SetString(key, MorlaManager.FormatDate(Clock.UtcNow));
}
