using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Morla.Core.Startup;

/// <summary>Shows one tip, chosen uniformly at random, on the loading screen.</summary>
public sealed class SplashTips : Component
{
    public string[] TextTips = Array.Empty<string>();

    public Text? Tips;

    protected override void Start()
    {
        if (Tips is null || TextTips.Length == 0)
        {
            return;
        }

        Tips.Content = TextTips[Rng.Range(0, TextTips.Length)];
    }
}
