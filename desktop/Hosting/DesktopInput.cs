using System.Numerics;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Raylib_cs;
using Debug = Dumbwaiter.Services.Debug;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// Mouse and keyboard into the engine: every press and release of the left button goes to the
/// engine's pointer queue (which makes taps and drags of them), the wheel scrolls, Escape is "back".
/// </summary>
internal sealed class DesktopInput
{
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

    private bool _pressed;
    private Vector2 _last;

    /// <summary>Call once the window is open.</summary>
    public DesktopInput()
    {
        if (!MouseButtonHook.Install())
        {
            Debug.LogWarning("Input: mouse buttons are read once a frame; a very quick click may be missed");
        }
    }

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

        FeedPointer(window, canvas);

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

    private void FeedPointer(RaylibWindow window, Vector2? canvas)
    {
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && canvas is { } wheelAt)
        {
            UiInput.Scroll(wheelAt, wheel);
        }

        if (MouseButtonHook.Installed)
        {
            // Every press and release in the order it came, however short.
            foreach (MouseButtonHook.ButtonEvent e in MouseButtonHook.Drain())
            {
                Button(e.Action == MouseButtonHook.Press, window.Letterbox.WindowToCanvas(e.At * window.PixelRatio));
            }
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Button(down: true, canvas);
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            Button(down: false, canvas);
        }

        if (_pressed && Raylib.IsMouseButtonDown(MouseButton.Left) && canvas is { } now)
        {
            _last = now;
            PointerInput.Move(now);
        }
    }

    private void Button(bool down, Vector2? at)
    {
        if (down)
        {
            // A press on the bars beside the picture is no press on the game.
            if (at is { } point)
            {
                _pressed = true;
                _last = point;
                PointerInput.Press(point);
            }
        }
        else if (_pressed)
        {
            _pressed = false;
            PointerInput.Release(at ?? _last);
        }
    }
}
