/*
 * Stages a future's state can report; an unset field reads Pending.
 */
namespace Morla.Core;

public enum FutureState
{
    Pending = 0,
    Processing = 1,
    Success = 2,
    Error = 3,
}
