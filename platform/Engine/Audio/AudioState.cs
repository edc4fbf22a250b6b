namespace Dumbwaiter.Engine.Audio;

/// <summary>One game's global audio: its backend, pause and volume for every source.</summary>
public sealed class AudioState
{
    private bool _pause;
    private float _volume = 1f;

    public IAudioBackend? Backend { get; set; }

    public bool Pause
    {
        get => _pause;
        set
        {
            _pause = value;
            Backend?.GlobalChanged();
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Backend?.GlobalChanged();
        }
    }

    /// <summary>True while the app is in the background; hosts go silent then.</summary>
    public bool ApplicationPaused { get; internal set; }

    /// <summary>Whether anything should be heard right now.</summary>
    public bool Audible => !_pause && !ApplicationPaused;
}
