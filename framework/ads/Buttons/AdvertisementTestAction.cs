using Morla.Core;

namespace Morla.Ads.Buttons;

/// <summary>A development-build control that opens a network's own test screen.</summary>
public sealed class AdvertisementTestAction : DebugOnlyObject
{
    /// <summary>Opens the test screen of the provider at <paramref name="index"/> in the mediation order.</summary>
    public void ShowMediationTest(int index) => AdvertisementManager.ShowAdvertisementTest(index);
}
