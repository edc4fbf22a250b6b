namespace Dumbwaiter.Sim.Players;

/// <summary>What a scripted player met; all but the skills and the later hires make the table.</summary>
public enum MilestoneKind
{
    Floor,
    FirstManager,
    Manager,
    Skill,
    BarrierMet,
    BarrierCleared,
    Collected,
    Upgrade,
}
