/*
 * Ranks a ManagerProfile; a profile left unset reads as Junior, the zero value.
 */
namespace Dumbwaiter.Game.Core;

public enum Experience
{
    Junior = 0,
    Senior = 1,
    Expert = 2,
    Master = 3,
}
