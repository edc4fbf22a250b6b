using System.Numerics;

namespace Dumbwaiter.Engine.UI;

/// <summary>
/// One game's pointer as the host saw it, queued in order and turned into taps and drags at the start
/// of the next step. A press and release that came within one frame is still one tap: hosts
/// queue every button event, not the button's state at frame time.
/// </summary>
public sealed class PointerState
{
    private const float DragThreshold = PointerInput.DragThreshold;
    private readonly UiInputState _ui;

    private readonly List<PointerEvent> _queue = new(16);
    private Vector2? _pressedAt;
    private Vector2 _last;
    private bool _dragging;

    internal PointerState(UiInputState ui)
    {
        _ui = ui;
    }

    private enum PointerAction
    {
        Press,
        Move,
        Release,
    }

    private readonly record struct PointerEvent(PointerAction Action, Vector2 At);

    /// <summary>The button went down at <paramref name="at"/> (canvas pixels, y up).</summary>
    public void Press(Vector2 at) => _queue.Add(new PointerEvent(PointerAction.Press, at));

    /// <summary>The pointer is at <paramref name="at"/> while the button is down.</summary>
    public void Move(Vector2 at) => _queue.Add(new PointerEvent(PointerAction.Move, at));

    /// <summary>The button came up at <paramref name="at"/>.</summary>
    public void Release(Vector2 at) => _queue.Add(new PointerEvent(PointerAction.Release, at));

    /// <summary>Turns the queued events into taps and drags, in the order they came.</summary>
    internal void Dispatch()
    {
        // A handler may queue more (a test tapping from a click); those wait for the next frame.
        int count = _queue.Count;
        for (int i = 0; i < count; i++)
        {
            PointerEvent e = _queue[i];
            switch (e.Action)
            {
                case PointerAction.Press:
                    _pressedAt = e.At;
                    _last = e.At;
                    _dragging = false;
                    break;
                case PointerAction.Move:
                    MoveTo(e.At);
                    break;
                case PointerAction.Release:
                    MoveTo(e.At);
                    if (_pressedAt is { } start && !_dragging)
                    {
                        _ui.Tap(start);
                    }

                    _pressedAt = null;
                    _dragging = false;
                    break;
            }
        }

        _queue.RemoveRange(0, count);
    }

    private void MoveTo(Vector2 at)
    {
        if (_pressedAt is not { } start)
        {
            return;
        }

        if (!_dragging && Vector2.Distance(at, start) > DragThreshold)
        {
            _dragging = true;
        }

        if (_dragging && at != _last)
        {
            _ui.Drag(start, at - _last);
        }

        _last = at;
    }
}
