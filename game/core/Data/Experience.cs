/*
 * Rank of a hired manager; ManagerProfile starts at Junior, the zero value.
 */
namespace Dumbwaiter.Game.Core.Data;

public enum Experience
{
    Junior = 0,
    Senior = 1,
    Expert = 2,
    Master = 3,
}
