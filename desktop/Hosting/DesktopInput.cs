using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// Mouse and keyboard into the engine: a click (press and release without moving far) taps the
/// topmost target, a drag scrolls what is under the press, the wheel scrolls, Escape is "back".
/// </summary>
internal sealed class DesktopInput
{
    /// <summary>Canvas units the pointer may wander before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private static readonly (KeyboardKey Key, KeyCode Code)[] s_keys =
    [
        (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.Backspace, KeyCode.Backspace),
        (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.F1, KeyCode.F1),
        (KeyboardKey.F2, KeyCode.F2),
        (KeyboardKey.F3, KeyCode.F3),
        (KeyboardKey.F4, KeyCode.F4),
        (KeyboardKey.F5, KeyCode.F5),
        (KeyboardKey.F8, KeyCode.F8),
        (KeyboardKey.F9, KeyCode.F9),
        (KeyboardKey.F12, KeyCode.F12),
        (KeyboardKey.M, KeyCode.M),
        (KeyboardKey.S, KeyCode.S),
        (KeyboardKey.D, KeyCode.D),
    ];

    private Vector2? _pressedAt;
    private Vector2 _last;
    private bool _dragging;

    /// <summary>Reads this frame's events; call before the engine steps.</summary>
    public void Feed(RaylibWindow window)
    {
        Vector2 ratio = window.PixelRatio;
        Vector2 mouse = Raylib.GetMousePosition() * ratio;
        Vector2? canvas = window.Letterbox.WindowToCanvas(mouse);
        if (canvas is { } point)
        {
            Input.MousePosition = point;
        }

        FeedPointer(canvas);

        // Presses come from Raylib's queue, so a key tapped within one long frame still counts.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // Full screen where a player expects it: F11 or Alt+Enter.
            if (key == KeyboardKey.F11 || (key == KeyboardKey.Enter && alt))
            {
                Raylib.ToggleBorderlessWindowed();
                continue;
            }

            foreach ((KeyboardKey k, KeyCode code) in s_keys)
            {
                if (k == key)
                {
                    Input.PressKey(code);
                }
            }
        }

        foreach ((KeyboardKey key, KeyCode code) in s_keys)
        {
            Input.HoldKey(code, Raylib.IsKeyDown(key));
        }
    }

    private void FeedPointer(Vector2? canvas)
    {
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && canvas is { } wheelAt)
        {
            UiInput.Scroll(wheelAt, wheel);
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && canvas is { } down)
        {
            _pressedAt = down;
            _last = down;
            _dragging = false;
        }

        if (_pressedAt is not { } start)
        {
            return;
        }

        Vector2 now = canvas ?? _last;
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            if (!_dragging && Vector2.Distance(now, start) > DragThreshold)
            {
                _dragging = true;
            }

            if (_dragging && now != _last)
            {
                UiInput.Drag(start, now - _last);
            }

            _last = now;
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            if (!_dragging)
            {
                UiInput.Tap(start);
            }

            _pressedAt = null;
            _dragging = false;
        }
    }
}
