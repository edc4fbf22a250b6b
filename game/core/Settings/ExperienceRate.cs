namespace Dumbwaiter.Game.Core;

/// <summary>Draw weight of an experience and how its managers look.</summary>
public sealed class ExperienceRate
{
    public int rate;
    public string avatar = string.Empty;
    public string textColor = string.Empty;
    public string borderColor = string.Empty;
    public Experience experience;
}
