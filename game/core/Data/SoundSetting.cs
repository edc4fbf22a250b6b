namespace Dumbwaiter.Game.Core;

/// <summary>Mute switches: true means muted.</summary>
public sealed class SoundSetting
{
    public bool sound;
    public bool music;
}
