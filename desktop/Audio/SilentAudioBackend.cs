using Dumbwaiter.Engine.Audio;

namespace Dumbwaiter.Desktop.Audio;

/// <summary>Used when the machine has no playback device: the game runs on without sound.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Changed(AudioSource source)
    {
    }

    public void PlayOneShot(string clip, float volume)
    {
    }

    public void GlobalChanged()
    {
    }
}
