using Dumbwaiter.Engine.Hosting;
using Morla.Core;

namespace Morla.Ads.Testing;

/// <summary>Development-build keys: F8 opens or closes the ad test screen, F9 the banner boxes.</summary>
public sealed class DevelopmentKeys : DebugOnlyObject
{
    public const KeyCode AdTestKey = KeyCode.F8;
    public const KeyCode BannerOverlayKey = KeyCode.F9;

    protected override void Update()
    {
        if (Input.GetKeyDown(AdTestKey))
        {
            AdvertisementTestScreen.Toggle();
        }

        if (Input.GetKeyDown(BannerOverlayKey))
        {
            DrawDummyBanner.Toggle();
        }
    }
}
