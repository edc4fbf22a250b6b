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

/// <summary>Global audio: pause and volume for every source.</summary>
public static class AudioListener
{
    private static bool s_pause;
    private static float s_volume = 1f;

    public static IAudioBackend? Backend { get; set; }

    public static bool Pause
    {
        get => s_pause;
        set
        {
            s_pause = value;
            Backend?.GlobalChanged();
        }
    }

    public static float Volume
    {
        get => s_volume;
        set
        {
            s_volume = Math.Clamp(value, 0f, 1f);
            Backend?.GlobalChanged();
        }
    }

    /// <summary>True while the app is in the background; hosts go silent then.</summary>
    public static bool ApplicationPaused { get; internal set; }

    /// <summary>Whether anything should be heard right now.</summary>
    public static bool Audible => !s_pause && !ApplicationPaused;

    internal static void Reset()
    {
        s_pause = false;
        s_volume = 1f;
        ApplicationPaused = false;
    }
}

/// <summary>Every clip started, in order; tests read it.</summary>
public static class AudioLog
{
    private const int Kept = 10_000;

    // Room for all that is kept up front: a sound played during play never grows the list.
    private static readonly List<string> s_played = new(Kept + 1);

    public static IReadOnlyList<string> Played => s_played;

    public static bool Contains(string clip) => s_played.Contains(clip);

    public static int Count(string clip) => s_played.Count(c => c == clip);

    public static void Clear() => s_played.Clear();

    internal static void Record(string clip, AudioSource source)
    {
        if (s_played.Count == Kept + 1)
        {
            s_played.RemoveRange(0, Kept / 2);
        }

        s_played.Add(clip);
    }
}
