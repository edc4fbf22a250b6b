using Dumbwaiter.Engine;

namespace Dumbwaiter.Game.Production;

/// <summary>A location's current multipliers; only a manager's running skill moves them off neutral.</summary>
public sealed class BoostController : Component
{
    public int upgradeCostReduced;
    public float walkingSpeedBoost = 1f;
    public float cookingSpeedBoost = 1f;
    public float loadingSpeedBoost = 1f;
    public float loadExpansionBoost = 1f;
    public float movementSpeedBoost = 1f;

    public void Refresh()
    {
        upgradeCostReduced = 0;
        walkingSpeedBoost = 1f;
        cookingSpeedBoost = 1f;
        loadingSpeedBoost = 1f;
        loadExpansionBoost = 1f;
        movementSpeedBoost = 1f;
    }
}
