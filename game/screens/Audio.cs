namespace Dumbwaiter.Game.Screens;

/// <summary>One sound of the soundtrack: the clip, found by its name, and how loud it plays.</summary>
public sealed class Audio
{
    public float volume = 1f;
    public string clip = string.Empty;
}
