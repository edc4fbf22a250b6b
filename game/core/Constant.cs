namespace Dumbwaiter.Game.Core;

/// <summary>Fixed names and sizes of the game world.</summary>
public static class Constant
{
    public const string idle = "Idle";
    public const string walking = "Walking";
    public const string collect = "Collect";
    public const string digging = "Digging";
    public const double kitchenDistance = 2.0;

    /// <summary>Canvas pixels per world unit: speeds and distances of the rules are in units, the scene is laid out in pixels.</summary>
    public const float unitPixels = 100f;

    /// <summary>A walker has arrived when it is this close to its target (10^-5 units).</summary>
    public const float arrival = 1e-5f * unitPixels;
}
