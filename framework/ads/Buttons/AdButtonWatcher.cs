/*
 * Takes over polling for buttons that have hidden themselves, since their own check has ended.
 * Watch lists a button, creating the persistent host when no live one exists. Once a video is
 * ready, the routine reactivates the button, whose OnEnable calls Forget and restarts its own
 * check.
 */
using System.Collections;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;

namespace Morla.Ads.Buttons;

/// <summary>Checks hidden ad buttons every 0.2 seconds from an object that stays active, and shows each again when a rewarded video is ready.</summary>
public sealed class AdButtonWatcher : Component
{
    public const string ObjectName = "AdButtonWatcher";

    private static readonly WaitForSeconds s_check = new(AdButton.CheckSeconds);
    private static readonly ContextLocal<AdButtonWatcher?> s_instance = new();

    private readonly List<AdButton> _hidden = new();

    /// <summary>The buttons waiting for a video.</summary>
    public IReadOnlyList<AdButton> Hidden => _hidden;

    /// <summary>
    /// A destroyed watcher counts as none, so the next Watch builds a new one with an empty list.
    /// </summary>
    internal static AdButtonWatcher? Current => s_instance.Value is { IsAlive: true } live ? live : null;

    internal static void Watch(AdButton button)
    {
        AdButtonWatcher watcher = Current ?? Create();
        if (!watcher._hidden.Contains(button))
        {
            watcher._hidden.Add(button);
        }
    }

    /// <summary>
    /// Without a live watcher this does nothing, so enabling a button creates no host.
    /// </summary>
    internal static void Forget(AdButton button) => Current?._hidden.Remove(button);

    protected override void Start() => StartCoroutine(CheckRoutine());

    private static AdButtonWatcher Create()
    {
        var host = new GameObject(ObjectName, null, rect: false);
        GameObject.DontDestroyOnLoad(host);
        s_instance.Value = host.AddComponent<AdButtonWatcher>();
        return s_instance.Value;
    }

    private IEnumerator CheckRoutine()
    {
        while (true)
        {
            yield return s_check;
            if (_hidden.Count == 0)
            {
                continue;
            }

            bool ready = AdvertisementManager.IsRewardedVideoReady();
            // Backwards, so a removal shifts only entries already visited.
            for (int i = _hidden.Count - 1; i >= 0; i--)
            {
                AdButton button = _hidden[i];
                if (!button.IsAlive)
                {
                    _hidden.RemoveAt(i);
                }
                else if (ready)
                {
                    // Remove first: activation can run OnEnable, whose Forget would drop the entry
                    // and leave i out of range here.
                    _hidden.RemoveAt(i);
                    button.GameObject.SetActive(true);
                }
            }
        }
    }
}
