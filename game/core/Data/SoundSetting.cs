namespace Dumbwaiter.Game.Core.Data;

/// <summary>Mute switches (true means muted) and how numbers are written.</summary>
public sealed class SoundSetting
{
    public bool sound;
    public bool music;

    /// <summary>Missing from older saves, which then keep the letters.</summary>
    public NumberNotation notation;
}
