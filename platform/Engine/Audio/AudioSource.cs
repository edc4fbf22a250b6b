/*
 * Keeps one source's playback state and passes each change to the current game's backend, which
 * makes the sound. State is updated before the backend is called, so the backend reads the new
 * values from the source it receives. Without a backend, state and log still change.
 */
namespace Dumbwaiter.Engine.Audio;

/// <summary>Plays named clips; what sounds comes from the host's <see cref="IAudioBackend"/>.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private bool _mute;

    public string? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            AudioListener.Backend?.Changed(this);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            AudioListener.Backend?.Changed(this);
        }
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public void Play()
    {
        // With no clip, whatever state an earlier Play left stays as it was.
        if (Clip is null)
        {
            return;
        }

        IsPlaying = true;
        IsPaused = false;
        AudioLog.Record(Clip);
        AudioListener.Backend?.Play(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        AudioListener.Backend?.Stop(this);
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            // IsPlaying stays true while paused, so a paused source counts as playing until Stop.
            IsPaused = true;
            AudioListener.Backend?.Changed(this);
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            AudioListener.Backend?.Changed(this);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays.</summary>
    public void PlayOneShot(string clip, float volumeScale = 1f)
    {
        // Logged before the mute check, so a muted one-shot still counts as played.
        AudioLog.Record(clip);
        if (!_mute)
        {
            // Volume 0.5 with scale 3 gives 1.5, clamped to 1.
            AudioListener.Backend?.PlayOneShot(clip, Math.Clamp(_volume * volumeScale, 0f, 1f));
        }
    }

    protected override void Awake()
    {
        // Only a flag and clip set before Awake runs have any effect.
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDestroy() => Stop();
}
