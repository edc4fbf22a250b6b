namespace Dumbwaiter.Game.Core.Data;

/// <summary>A hired manager, placed at a location or waiting unassigned.</summary>
public sealed class ManagerProfile
{
    public bool assign;
    public double price;
    public int kitchenFloor;
    public int remainingTime;
    public string lastActive = string.Empty;
    public Location location;
    public ManagerSkill skill;
    public ManagerState state;
    public Experience experience;
}
