using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;

namespace Morla.Consent;

/// <summary>
/// Checks once per frame, for every consent button waiting hidden, whether the consent platform
/// is ready (a hidden object runs no frame calls of its own).
/// </summary>
internal sealed class ConsentBannerWatcher : Component
{
    private static readonly ContextLocal<ConsentBannerWatcher?> s_instance = new();

    private readonly List<ConsentBannerButton> _buttons = new();

    public static void Watch(ConsentBannerButton button)
    {
        if (s_instance.Value is null || !s_instance.Value.IsAlive)
        {
            var host = new GameObject("ConsentBannerWatcher", null, rect: false);
            s_instance.Value = host.AddComponent<ConsentBannerWatcher>();
        }

        if (!s_instance.Value._buttons.Contains(button))
        {
            s_instance.Value._buttons.Add(button);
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
