namespace Dumbwaiter.Game.Core;

/// <summary>Draw weight of a skill and its two icons.</summary>
public sealed class SkillRate
{
    public int rate;
    public ManagerSkill skill;
    public string enableSprite = string.Empty;
    public string disableSprite = string.Empty;
}
