/*
 * The skill a ManagerProfile carries; UpgradeCost is zero and so the default.
 */
namespace Dumbwaiter.Game.Core.Data;

public enum ManagerSkill
{
    UpgradeCost = 0,
    WalkingSpeed = 1,
    CookingSpeed = 2,
    LoadingSpeed = 3,
    MovementSpeed = 4,
    LoadExpansion = 5,
}
