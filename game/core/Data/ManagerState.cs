/*
 * Phase of a manager's skill; a new ManagerProfile starts Ready, the zero value.
 */
namespace Dumbwaiter.Game.Core.Data;

public enum ManagerState
{
    Ready = 0,
    Boosting = 1,
    Cooldown = 2,
}
