using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Morla.Ads.Buttons;

/// <summary>A development-build button that opens the first provider's test screen.</summary>
public sealed class LabCaveTest : Component
{
    protected override void Start()
    {
        if (!Application.IsDebugBuild)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        GetComponent<Button>()?.OnClick.AddListener(() => AdvertisementManager.ShowAdvertisementTest(0));
    }
}
