using System.Numerics;

namespace Dumbwaiter.Engine.UI;

/// <summary>
/// The pointer as the host saw it, queued in order and turned into taps and drags at the start
/// of the next step. A press and release that came within one frame is still one tap: hosts
/// queue every button event, not the button's state at frame time.
/// </summary>
public static class PointerInput
{
    /// <summary>Canvas units the pointer may wander before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private static readonly List<PointerEvent> s_queue = new(16);
    private static Vector2? s_pressedAt;
    private static Vector2 s_last;
    private static bool s_dragging;

    private enum PointerAction
    {
        Press,
        Move,
        Release,
    }

    private readonly record struct PointerEvent(PointerAction Action, Vector2 At);

    /// <summary>The button went down at <paramref name="at"/> (canvas pixels, y up).</summary>
    public static void Press(Vector2 at) => s_queue.Add(new PointerEvent(PointerAction.Press, at));

    /// <summary>The pointer is at <paramref name="at"/> while the button is down.</summary>
    public static void Move(Vector2 at) => s_queue.Add(new PointerEvent(PointerAction.Move, at));

    /// <summary>The button came up at <paramref name="at"/>.</summary>
    public static void Release(Vector2 at) => s_queue.Add(new PointerEvent(PointerAction.Release, at));

    /// <summary>Turns the queued events into taps and drags, in the order they came.</summary>
    internal static void Dispatch()
    {
        // A handler may queue more (a test tapping from a click); those wait for the next frame.
        int count = s_queue.Count;
        for (int i = 0; i < count; i++)
        {
            PointerEvent e = s_queue[i];
            switch (e.Action)
            {
                case PointerAction.Press:
                    s_pressedAt = e.At;
                    s_last = e.At;
                    s_dragging = false;
                    break;
                case PointerAction.Move:
                    MoveTo(e.At);
                    break;
                case PointerAction.Release:
                    MoveTo(e.At);
                    if (s_pressedAt is { } start && !s_dragging)
                    {
                        UiInput.Tap(start);
                    }

                    s_pressedAt = null;
                    s_dragging = false;
                    break;
            }
        }

        s_queue.RemoveRange(0, count);
    }

    internal static void Reset()
    {
        s_queue.Clear();
        s_pressedAt = null;
        s_dragging = false;
    }

    private static void MoveTo(Vector2 at)
    {
        if (s_pressedAt is not { } start)
        {
            return;
        }

        if (!s_dragging && Vector2.Distance(at, start) > DragThreshold)
        {
            s_dragging = true;
        }

        if (s_dragging && at != s_last)
        {
            UiInput.Drag(start, at - s_last);
        }

        s_last = at;
    }
}
