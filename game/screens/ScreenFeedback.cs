/*
 * Carries out feedback requests by passing them on to the screens' notification, sound,
 * celebration and popup classes, keeping no state of its own.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core.Feedback;

namespace Dumbwaiter.Game.Screens;

/// <summary>The rooms' feedback on the game's screens: the notification popups, the sound manager and the celebration.</summary>
public sealed class ScreenFeedback : IFeedback
{
    public void Warn(string text)
    {
        Notification.instance?.Warning(text);
        SoundManager.Instance.Play(SoundManager.Notification);
    }

    /// <summary>
    /// Without a Notification instance nothing is asked and yes is not called.
    /// </summary>
    public void Confirm(Action yes, string text) => Notification.instance?.Confirm(yes, text);

    public void Play(string sound) => SoundManager.Instance.Play(sound);

    public void Celebrate(Vector3 at)
    {
        if (Celebration.Current is { } celebration)
        {
            celebration.Burst(at);
        }
        else
        {
            // With no celebration present the floor-opening sound stands in, and the position is
            // not used.
            SoundManager.Instance.Play(SoundManager.OpenFloor);
        }
    }

    public void Show(GameObject screen, bool open) => ScreenPopup.Toggle(screen, open);
}
