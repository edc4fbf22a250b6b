using Dumbwaiter.Engine;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Screens;

/// <summary>An idle game is watched more than touched: the screen must not dim while it runs.</summary>
public sealed class PreventDeviceFromSleep : Component
{
    protected override void Awake() => Screen.SleepTimeout = SleepTimeout.NeverSleep;
}
