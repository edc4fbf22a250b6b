using System.Numerics;
using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Engine.Hosting;

public enum KeyCode
{
    None,
    Escape,
    Space,
    Return,
    Backspace,
    Tab,
    F1,
    F2,
    F3,
    F4,
    F5,
    F8,
    F9,
    F11,
    F12,
    M,
    S,
    D,
}

/// <summary>Keys and pointer state of the current frame, fed by the host before each step (the current game's <see cref="InputState"/>).</summary>
public static class Input
{
    public static Vector2 MousePosition
    {
        get => EngineContext.Current.Input.MousePosition;
        set => EngineContext.Current.Input.MousePosition = value;
    }

    public static bool GetKeyDown(KeyCode key) => EngineContext.Current.Input.GetKeyDown(key);

    public static bool GetKey(KeyCode key) => EngineContext.Current.Input.GetKey(key);

    /// <summary>The key goes down for the next frame (hosts and tests).</summary>
    public static void PressKey(KeyCode key) => EngineContext.Current.Input.PressKey(key);

    public static void HoldKey(KeyCode key, bool held) => EngineContext.Current.Input.HoldKey(key, held);
}
