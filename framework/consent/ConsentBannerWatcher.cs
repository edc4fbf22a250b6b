using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;

namespace Morla.Consent;

/// <summary>
/// Checks once per frame, for every consent button waiting hidden, whether the consent platform
/// is ready (a hidden object runs no frame calls of its own).
/// </summary>
internal sealed class ConsentBannerWatcher : Component
{
    private static ConsentBannerWatcher? s_instance;

    private readonly List<ConsentBannerButton> _buttons = new();

    static ConsentBannerWatcher()
    {
        EngineStatics.OnReset(() => s_instance = null);
    }

    public static void Watch(ConsentBannerButton button)
    {
        if (s_instance is null || !s_instance.IsAlive)
        {
            var host = new GameObject("ConsentBannerWatcher", null, rect: false);
            s_instance = host.AddComponent<ConsentBannerWatcher>();
        }

        if (!s_instance._buttons.Contains(button))
        {
            s_instance._buttons.Add(button);
        }
    }

    protected override void Update()
    {
        for (int i = _buttons.Count - 1; i >= 0; i--)
        {
            if (_buttons[i].CheckReady())
            {
                _buttons.RemoveAt(i);
            }
        }
    }
}
