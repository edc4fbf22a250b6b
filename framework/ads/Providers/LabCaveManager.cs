using Morla.Core.Settings;

namespace Morla.Ads.Providers;

/// <summary>The LabCave network has no SDK behind it here: it never has an ad, so the search passes over it.</summary>
public sealed class LabCaveManager : InertAdProvider
{
    /// <summary>Placement names by interstitial kind, in the network's order.</summary>
    public string[] zonesByKind = { "EndLevel", "Pause", "Winner", "Loser", "StartLevel", "NewGame", "MainMenu", "LevelUP" };

    public bool isInitialized;

    private string _appKey = string.Empty;

    public override AdvertisementProviders Network => AdvertisementProviders.LabCave;

    public string AppKey => _appKey;

    public override void ShowMediationTest()
    {
    }

    protected override void Start()
    {
        if (!RegisterIfListed())
        {
            Enabled = false;
            return;
        }

        _appKey = ProviderSettings.LabCave_AppKeyAndroid ?? string.Empty;
    }
}
