using System.Numerics;
using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Engine.UI;

/// <summary>
/// The current game's pointer (<see cref="PointerState"/>): events queued in order by the host
/// and turned into taps and drags at the start of the next step.
/// </summary>
public static class PointerInput
{
    /// <summary>Canvas units the pointer may wander before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    /// <summary>The button went down at <paramref name="at"/> (canvas pixels, y up).</summary>
    public static void Press(Vector2 at) => EngineContext.Current.Pointer.Press(at);

    /// <summary>The pointer is at <paramref name="at"/> while the button is down.</summary>
    public static void Move(Vector2 at) => EngineContext.Current.Pointer.Move(at);

    /// <summary>The button came up at <paramref name="at"/>.</summary>
    public static void Release(Vector2 at) => EngineContext.Current.Pointer.Release(at);
}
