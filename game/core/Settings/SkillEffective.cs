using Dumbwaiter.Game.Core.Data;

namespace Dumbwaiter.Game.Core.Settings;

/// <summary>Strength, run time and cooldown of one skill at one experience.</summary>
public sealed class SkillEffective
{
    public int effective;
    public int cooldown;
    public int remaining;
    public ManagerSkill skill;
    public Experience experience;
}
