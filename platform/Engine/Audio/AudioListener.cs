using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Engine.Audio;

/// <summary>What a host implements to make sound.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Volume, mute or pause of a source changed.</summary>
    void Changed(AudioSource source);

    void PlayOneShot(string clip, float volume);

    /// <summary>The global pause or volume changed.</summary>
    void GlobalChanged();
}

/// <summary>Global audio: pause and volume for every source (the current game's <see cref="AudioState"/>).</summary>
public static class AudioListener
{
    public static IAudioBackend? Backend
    {
        get => EngineContext.Current.Audio.Backend;
        set => EngineContext.Current.Audio.Backend = value;
    }

    public static bool Pause
    {
        get => EngineContext.Current.Audio.Pause;
        set => EngineContext.Current.Audio.Pause = value;
    }

    public static float Volume
    {
        get => EngineContext.Current.Audio.Volume;
        set => EngineContext.Current.Audio.Volume = value;
    }

    /// <summary>True while the app is in the background; hosts go silent then.</summary>
    public static bool ApplicationPaused
    {
        get => EngineContext.Current.Audio.ApplicationPaused;
        internal set => EngineContext.Current.Audio.ApplicationPaused = value;
    }

    /// <summary>Whether anything should be heard right now.</summary>
    public static bool Audible => EngineContext.Current.Audio.Audible;
}

/// <summary>Every clip started in the current game, in order (<see cref="AudioLogState"/>); tests read it.</summary>
public static class AudioLog
{
    public static IReadOnlyList<string> Played => EngineContext.Current.AudioLog.Played;

    public static bool Contains(string clip) => EngineContext.Current.AudioLog.Contains(clip);

    public static int Count(string clip) => EngineContext.Current.AudioLog.Count(clip);

    public static void Clear() => EngineContext.Current.AudioLog.Clear();

    internal static void Record(string clip) => EngineContext.Current.AudioLog.Record(clip);
}
