using System.Collections;
using Dumbwaiter.Engine;

namespace Morla.Ads.Buttons;

/// <summary>
/// Keeps its own object (a watch-a-video button) shown exactly while a rewarded video is ready,
/// checking every 0.2 seconds. Hiding the object ends its own check, so while hidden the
/// <see cref="AdButtonWatcher"/> keeps checking and shows it again once a video is ready.
/// </summary>
public sealed class AdButton : Component
{
    internal const float CheckSeconds = 0.2f;

    private static readonly WaitForSeconds s_check = new(CheckSeconds);

    private bool _started;

    protected override void Start()
    {
        _started = true;
        StartCoroutine(CheckRoutine());
    }

    protected override void OnEnable()
    {
        AdButtonWatcher.Forget(this);

        // Start runs once; each later showing needs the check again.
        if (_started)
        {
            StartCoroutine(CheckRoutine());
        }
    }

    private IEnumerator CheckRoutine()
    {
        while (true)
        {
            if (!AdvertisementManager.IsRewardedVideoReady())
            {
                AdButtonWatcher.Watch(this);
                GameObject.SetActive(false);
                yield break;
            }

            yield return s_check;
        }
    }
}
