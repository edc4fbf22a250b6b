using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Wiring;

namespace Game.Tests;

/// <summary>A manager slot whose manager the test puts in or takes out.</summary>
internal sealed class TestManagerSlot : IManagerSlot
{
    public bool hasManager { get; set; }

    public ManagerProfile? managerProfile { get; set; }

    public Action? managerAssign { get; set; }

    public int Assigned { get; private set; }

    public void ManagerAssign()
    {
        Assigned++;
        hasManager = true;
        managerAssign?.Invoke();
    }
}
