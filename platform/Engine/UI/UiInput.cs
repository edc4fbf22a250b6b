using System.Numerics;
using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Engine.UI;

/// <summary>
/// Pointer input on the current game's canvases (<see cref="UiInputState"/>): hit-testing finds
/// the topmost active raycast target at a point (canvas pixels, y up); a tap goes to the first
/// click handler at or above it.
/// </summary>
public static class UiInput
{
    /// <summary>Raised for every tap that reached a click handler (handler object name).</summary>
    public static event Action<GameObject>? Tapped
    {
        add => EngineContext.Current.UiInput.Tapped += value;
        remove => EngineContext.Current.UiInput.Tapped -= value;
    }

    /// <summary>When the player last tapped (<see cref="Time.RealtimeSinceStartup"/>), anywhere; −∞ before the first tap.</summary>
    public static double LastTapTime => EngineContext.Current.UiInput.LastTapTime;

    /// <summary>
    /// The dialog stack's answer to the back key: true or false when it handled the key, null when
    /// no dialog of it is open (the key then goes to the topmost close button as before).
    /// </summary>
    /// <remarks>Code, not state: installed once for the process, it answers for the game it is called in.</remarks>
    public static Func<bool?>? DialogBack { get; set; }

    /// <summary>The topmost graphic that catches taps at <paramref name="point"/>, or null.</summary>
    public static Graphic? Raycast(Vector2 point) => EngineContext.Current.UiInput.Raycast(point);

    /// <summary>Taps at <paramref name="point"/>; true when a handler took it.</summary>
    public static bool Tap(Vector2 point) => EngineContext.Current.UiInput.Tap(point);

    /// <summary>Taps the centre of the active button named <paramref name="name"/>; false when it is
    /// missing, covered by something else, or not interactable.</summary>
    public static bool TapButton(string name) => EngineContext.Current.UiInput.TapButton(name);

    /// <summary>The first live, active button whose object is named <paramref name="name"/>.</summary>
    public static Button? FindButton(string name) => EngineContext.Current.UiInput.FindButton(name);

    /// <summary>The back key: presses the close button of the topmost dialog.</summary>
    public static bool Back() => EngineContext.Current.UiInput.Back();

    /// <summary>The last active close button ("…Close" / "…CloseButton") under <paramref name="root"/>.</summary>
    public static Button? FindCloseButton(Transform root) => UiInputState.FindCloseButton(root);

    /// <summary>True when an active canvas at or above <paramref name="order"/> is on screen.</summary>
    public static bool IsCanvasShownFrom(int order) => EngineContext.Current.UiInput.IsCanvasShownFrom(order);

    /// <summary>Drags from <paramref name="point"/> by <paramref name="delta"/>: the first drag handler above the hit follows.</summary>
    public static bool Drag(Vector2 point, Vector2 delta) => EngineContext.Current.UiInput.Drag(point, delta);

    /// <summary>Mouse wheel at <paramref name="point"/> (positive = up).</summary>
    public static bool Scroll(Vector2 point, float wheel) => EngineContext.Current.UiInput.Scroll(point, wheel);
}
