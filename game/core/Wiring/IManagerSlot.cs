using Dumbwaiter.Game.Core.Data;

namespace Dumbwaiter.Game.Core.Wiring;

/// <summary>
/// The manager slot of a location (a kitchen floor, the elevator, the dining room). The managers
/// feature provides it; until a slot is placed, a location counts as having no manager.
/// </summary>
public interface IManagerSlot
{
    bool hasManager { get; }

    ManagerProfile? managerProfile { get; set; }

    /// <summary>The location's start action, run when a manager is put to work.</summary>
    Action? managerAssign { get; set; }

    void ManagerAssign();
}
