namespace Morla.Core.Settings;

/// <summary>The rate-with-bonus prompt: the rate prompt's rules plus the star screen.</summary>
public sealed class BonusRateSettings
{
    public string rateGooglePlayURL = "market://details?id=";
    public string rateIOSURL = "https://apps.apple.com/app/id";
    public string rateAmazonURL = "http://www.amazon.com/gp/mas/dl/android?p=";
    public bool isAmazonStore;
    public int debugTriggerInMinutes;
    public bool useInstalledDate;
    public int afterInstalledDays = 1;
    public bool usePlayTime;
    public int afterMinutesPlayed = 30;
    public int intervalMinutes = 20;
    public int fromLevel;
    public bool useNumLaunches;
    public int afterNumLaunches = 10;
    public bool launchAtStartup;
    public bool showRateLogs;

    /// <summary>Where the feedback mail goes.</summary>
    public string supportMail = string.Empty;

    /// <summary>Name of the bonus dialog's object template.</summary>
    public string? rateDialog;

    public bool useStars = true;
}
