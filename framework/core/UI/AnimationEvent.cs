using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;

namespace Morla.Core.UI;

/// <summary>Calls made from the logo animation: its sound.</summary>
public sealed class AnimationEvent : Component
{
    public AudioSource? logoSound;

    public void PlayLogoSound() => logoSound?.Play();
}
