/*
 * Turns audio source calls into Raylib playback, falling back to a silent backend when no device
 * opens. Open readies the device first, since the constructor loads sounds into it, then applies
 * the global volume. Play records in _playing what each source started, and Stop and Changed look
 * the source up there, ignoring one that has no entry. Update has to run every frame: it refills
 * the music stream and clears or restarts effects that have ended.
 */
using System.Runtime.InteropServices;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Services;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Audio;

/// <summary>
/// Sound through Raylib's audio device: the synthesised effects (a few voices each, so quick
/// repeats overlap) and the music loop, streamed. "Music", or any other clip on a looping source,
/// plays the music. Owns every Raylib sound it makes.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int VoicesPerEffect = 4;

    private readonly Dictionary<string, EffectVoices> _effects = new(StringComparer.Ordinal);
    /// <summary>
    /// What each source last started: a Sound is an effect voice, while null marks the music
    /// stream. Having no entry means the source has nothing to stop or adjust.
    /// </summary>
    private readonly Dictionary<AudioSource, Sound?> _playing = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<AudioSource> _scratch = new();
    private Music _music;
    /// <summary>
    /// Unmanaged memory, so the garbage collector can't move it while Raylib reads from it; Dispose
    /// frees it.
    /// </summary>
    private byte* _musicData;
    /// <summary>
    /// The source that last started the single music stream, or null once that source is stopped.
    /// Only this source can stop the stream.
    /// </summary>
    private AudioSource? _musicSource;
    private bool _disposed;

    private RaylibAudioBackend()
    {
        foreach (string name in SoundSynth.EffectNames)
        {
            _effects[name] = new EffectVoices(SoundSynth.Effect(name));
        }

        byte[] wav = SoundSynth.ToWav(SoundSynth.Music());

        // Raylib streams the music from this memory for as long as it plays.
        _musicData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_musicData, wav.Length));
        // Raylib expects a C string naming the format, hence the explicit zero byte.
        fixed (byte* type = ".wav\0"u8)
        {
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _musicData, wav.Length);
        }

        _music.Looping = true;
    }

    /// <summary>The device's backend, or a silent one (with one warning) when there is no device.</summary>
    public static IAudioBackend Open(out IDisposable? owned)
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.LogWarning("Audio: no playback device found; the game plays silently");
            // The silent backend holds nothing native, so the caller gets nothing to dispose.
            owned = null;
            return new SilentAudioBackend();
        }

        var backend = new RaylibAudioBackend();
        backend.GlobalChanged();
        owned = backend;
        return backend;
    }

    public void Play(AudioSource source)
    {
        string? clip = source.Clip;
        if (clip is null)
        {
            return;
        }

        // Effect names are tried before the loop flag, so a looping source with an effect clip
        // repeats that effect through Update instead of starting the music.
        if (_effects.TryGetValue(clip, out EffectVoices? voices))
        {
            Sound voice = voices.Next();
            Raylib.SetSoundVolume(voice, VolumeOf(source));
            Raylib.PlaySound(voice);
            _playing[source] = voice;
            return;
        }

        // The music, or anything else on a looping source, is the background loop.
        if (!source.Loop && clip != SoundSynth.MusicName)
        {
            // Add returns false for a name already in the set, so each missing clip is logged once
            // however often it is requested.
            if (_warned.Add(clip))
            {
                Debug.LogWarning("Audio: no sound named " + clip);
            }

            return;
        }

        _musicSource = source;
        _playing[source] = null;
        Raylib.SetMusicVolume(_music, VolumeOf(source));
        Raylib.PlayMusicStream(_music);
    }

    public void Stop(AudioSource source)
    {
        if (!_playing.Remove(source, out Sound? voice))
        {
            return;
        }

        if (voice is { } sound)
        {
            Raylib.StopSound(sound);
        }
        else if (_musicSource == source)
        {
            Raylib.StopMusicStream(_music);
            _musicSource = null;
        }
    }

    public void Changed(AudioSource source)
    {
        if (!_playing.TryGetValue(source, out Sound? voice))
        {
            return;
        }

        float volume = VolumeOf(source);
        if (voice is { } sound)
        {
            Raylib.SetSoundVolume(sound, volume);
            if (source.IsPaused)
            {
                Raylib.PauseSound(sound);
            }
            else
            {
                Raylib.ResumeSound(sound);
            }
        }
        else
        {
            Raylib.SetMusicVolume(_music, volume);
            if (source.IsPaused)
            {
                Raylib.PauseMusicStream(_music);
            }
            else
            {
                Raylib.ResumeMusicStream(_music);
            }
        }
    }

    /// <summary>
    /// Plays without a source, so nothing goes into _playing: the volume is fixed at the start, and
    /// Stop and Changed can't reach the voice.
    /// </summary>
    public void PlayOneShot(string clip, float volume)
    {
        if (!_effects.TryGetValue(clip, out EffectVoices? voices))
        {
            if (_warned.Add(clip))
            {
                Debug.LogWarning("Audio: no sound named " + clip);
            }

            return;
        }

        Sound voice = voices.Next();
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    /// <summary>
    /// Inaudible sets the master volume to zero and also pauses the music, which later resumes from
    /// where it was. A source that is itself paused keeps the music paused even when sound comes
    /// back.
    /// </summary>
    public void GlobalChanged()
    {
        Raylib.SetMasterVolume(AudioListener.Audible ? AudioListener.Volume : 0f);
        if (_musicSource is null)
        {
            return;
        }

        if (AudioListener.Audible && !_musicSource.IsPaused)
        {
            Raylib.ResumeMusicStream(_music);
        }
        else
        {
            Raylib.PauseMusicStream(_music);
        }
    }

    /// <summary>Feeds the music stream and restarts looping effects; once per frame.</summary>
    public void Update()
    {
        if (_musicSource is not null)
        {
            Raylib.UpdateMusicStream(_music);
        }

        _scratch.Clear();
        foreach ((AudioSource source, Sound? voice) in _playing)
        {
            // A paused voice also reports that it isn't playing, so the pause check keeps its
            // entry for Changed to resume.
            if (voice is { } sound && !source.IsPaused && !Raylib.IsSoundPlaying(sound))
            {
                _scratch.Add(source);
            }
        }

        // Handled after the scan because Play and Remove both change _playing.
        foreach (AudioSource source in _scratch)
        {
            if (source.Loop && source.IsAlive)
            {
                Play(source);
            }
            else
            {
                _playing.Remove(source);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (EffectVoices voices in _effects.Values)
        {
            voices.Dispose();
        }

        // The stream goes before the memory it reads from, and the device closes last, after every
        // sound is unloaded.
        Raylib.UnloadMusicStream(_music);
        NativeMemory.Free(_musicData);
        _musicData = null;
        Raylib.CloseAudioDevice();
    }

    private static float VolumeOf(AudioSource source) => source.Mute ? 0f : source.Volume;

    /// <summary>One effect loaded once with a few aliases sharing its samples.</summary>
    private sealed class EffectVoices : IDisposable
    {
        private readonly Sound _sound;
        private readonly Sound[] _voices = new Sound[VoicesPerEffect];
        private int _next;

        public EffectVoices(float[] samples)
        {
            byte[] pcm = SoundSynth.ToPcm16(samples);
            fixed (byte* data = pcm)
            {
                // The data is mono, so the sample count equals the array length. Raylib copies the
                // samples while loading, so the pin need only last for this call.
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                _sound = Raylib.LoadSoundFromWave(wave);
            }

            _voices[0] = _sound;
            for (int i = 1; i < _voices.Length; i++)
            {
                _voices[i] = Raylib.LoadSoundAlias(_sound);
            }
        }

        public Sound Next()
        {
            Sound voice = _voices[_next];
            // Voices go round 0, 1, 2, 3, 0, so a fifth quick repeat restarts the first voice.
            _next = (_next + 1) % _voices.Length;
            return voice;
        }

        public void Dispose()
        {
            // Starts at 1 because slot 0 is _sound itself, unloaded last since the aliases share
            // its samples.
            for (int i = 1; i < _voices.Length; i++)
            {
                Raylib.UnloadSoundAlias(_voices[i]);
            }

            Raylib.UnloadSound(_sound);
        }
    }
}
