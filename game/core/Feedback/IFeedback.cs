using System.Numerics;
using Dumbwaiter.Engine;

namespace Dumbwaiter.Game.Core.Feedback;

/// <summary>
/// What the rooms tell the player: warnings, questions, sounds and bursts. The screens implement
/// it and the game scene installs it, so the rooms never reach into the screens.
/// </summary>
public interface IFeedback
{
    /// <summary>A short warning, with the notification sound.</summary>
    void Warn(string text);

    /// <summary>Asks a yes/no question (rich text allowed); <paramref name="yes"/> runs on yes.</summary>
    void Confirm(Action yes, string text);

    /// <summary>Plays one of the <see cref="Sounds"/> once.</summary>
    void Play(string sound);

    /// <summary>A new floor or a cleared barrier at <paramref name="at"/>; without a burst, the floor-opening sound.</summary>
    void Celebrate(Vector3 at);

    /// <summary>Opens or closes a screen on the dialog stack.</summary>
    void Show(GameObject screen, bool open);
}
