/*
 * Plays one-off effects by name and applies the player's music, sound and notation settings. Start
 * takes the settings from the database and pushes them to the two audio sources and the settings
 * popup. After that each Change method alters soundSetting first and then passes the new value on,
 * so sources, popup and setting agree. NotationChange also reaches into the running game to have
 * its amounts rewritten.
 */
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Feedback;

namespace Dumbwaiter.Game.Screens;

/// <summary>Plays the game's named sound effects and keeps the saved music and sound switches.</summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>
    /// Play compares these names with the clip of each soundtrack entry, so a changed value in
    /// Sounds needs the same change in the soundtrack.
    /// </summary>
    public const string Popup = Sounds.Popup;
    public const string Upgrade = Sounds.Upgrade;
    public const string Paper = Sounds.Paper;
    public const string Purchased = Sounds.Purchased;
    public const string Rewarded = Sounds.Rewarded;
    public const string Notification = Sounds.Notification;
    public const string Collect = Sounds.Collect;
    public const string Cash = Sounds.Cash;
    public const string Boost = Sounds.Boost;
    public const string OpenFloor = Sounds.OpenFloor;

    /// <summary>Every effect the game plays, in the soundtrack's order.</summary>
    public static readonly string[] Effects = [Popup, Upgrade, Paper, Purchased, Rewarded, Notification, Collect, Cash, Boost, OpenFloor];

    /// <summary>
    /// The music and sound flags go straight into Mute, so true means silenced, not switched on.
    /// </summary>
    public SoundSetting soundSetting = new();
    public SettingPopup? setting;
    public AudioSource? musicSource;
    public AudioSource? soundSource;
    public Audio[] soundtrack = [];

    protected override void Start()
    {
        // One made on demand by a look-up has no sources and nothing to keep.
        if (musicSource is null || soundSource is null)
        {
            return;
        }

        // The settings must be taken before the lines below, which copy them to the sources and
        // the popup.
        soundSetting = DataManager.Instance.database.soundSetting;
        musicSource.Mute = soundSetting.music;
        soundSource.Mute = soundSetting.sound;
        setting?.MusicChange(soundSetting.music);
        setting?.SoundChange(soundSetting.sound);
        setting?.NotationChange(soundSetting.notation);
    }

    /// <summary>Plays the soundtrack's clip called <paramref name="name"/> once; an unknown name plays nothing.</summary>
    public void Play(string name)
    {
        if (soundSource is null)
        {
            return;
        }

        foreach (Audio audio in soundtrack)
        {
            // The first matching entry wins, so a second one with the same clip name is never
            // reached.
            if (audio.clip == name)
            {
                soundSource.PlayOneShot(audio.clip, audio.volume);
                return;
            }
        }
    }

    public void MusicChange()
    {
        soundSetting.music = !soundSetting.music;
        if (musicSource is not null)
        {
            musicSource.Mute = soundSetting.music;
        }

        setting?.MusicChange(soundSetting.music);
    }

    /// <summary>Letters, scientific, engineering, and round again; every amount on show is rewritten.</summary>
    public void NotationChange()
    {
        // Engineering falls to the last arm and wraps to Letters, as would a value outside the
        // three.
        soundSetting.notation = soundSetting.notation switch
        {
            NumberNotation.Letters => NumberNotation.Scientific,
            NumberNotation.Scientific => NumberNotation.Engineering,
            _ => NumberNotation.Letters,
        };
        // The formatter gets the new notation before the calls below, or they would rewrite the
        // amounts in the old one.
        GameUtilities.Currencies.notation = soundSetting.notation;
        setting?.NotationChange(soundSetting.notation);

        GameManager game = GameManager.Instance;
        foreach (Production.KitchenController floor in game.kitchenController)
        {
            // The call is made for the text it rewrites, so the amount passed is zero.
            floor.SetCash(0);
        }

        game.elevator?.SetCash(0);
        game.IdleCashCompute();
        game.SetCash(0);
        game.barrier?.Refresh();
    }

    public void SoundChange()
    {
        soundSetting.sound = !soundSetting.sound;
        if (soundSource is not null)
        {
            soundSource.Mute = soundSetting.sound;
        }

        setting?.SoundChange(soundSetting.sound);
    }
}
