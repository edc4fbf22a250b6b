/*
 * Plain mutable data in which the event switches start off and the lists exist from construction,
 * so they can be read before anything is assigned.
 */
namespace Morla.Core.Settings;

/// <summary>Which analytics events are sent, the ad milestones and the attribution keys.</summary>
public sealed class AnalyticsSettings
{
    public bool homeScreen;
    public bool login;
    public bool share;
    public bool invite;
    public bool rate;
    public List<int> levelsToTrack = new();
    public bool movesAdded;
    public bool coinsAdded;
    /// <summary>
    /// A new instance already holds three milestones here, whereas levelsToTrack starts empty.
    /// </summary>
    public List<int> numberOfInterstitialsToTrack = new() { 100, 200, 300 };
    public List<int> numberOfRewardedToTrack = new() { 25, 50, 100 };
    public bool trackAdView4LTV;
    public string SingularAPIKey = string.Empty;
    public string SingularAPISecret = string.Empty;
}
