using Dumbwaiter.Engine.Audio;
using Morla.Core;

namespace Dumbwaiter.Game.Screens;

/// <summary>
/// The framework's own sound and music switches, kept in the preference file (both on until
/// switched off). Framework dialogs use them; the game's screens use <see cref="SoundManager"/>.
/// </summary>
public static class SoundSwitches
{
    public const string SoundsKey = "soundsON";
    public const string MusicKey = "musicON";

    public static bool SoundsOn
    {
        get => PrefsFile.GetBool(SoundsKey, true);
        set => PrefsFile.SetBool(SoundsKey, value);
    }

    public static bool MusicOn
    {
        get => PrefsFile.GetBool(MusicKey, true);
        set => PrefsFile.SetBool(MusicKey, value);
    }

    /// <summary>Full volume when the sounds are on, silent otherwise.</summary>
    public static void ApplySounds(AudioSource source) => source.Volume = SoundsOn ? 1f : 0f;

    public static void ApplyMusic(AudioSource source) => source.Volume = MusicOn ? 1f : 0f;
}
