using System.Numerics;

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

/// <summary>Keys and pointer state of the current frame, fed by the host before each step.</summary>
public static class Input
{
    private static readonly HashSet<KeyCode> s_down = new();
    private static readonly HashSet<KeyCode> s_held = new();

    public static Vector2 MousePosition { get; set; }

    public static bool GetKeyDown(KeyCode key) => s_down.Contains(key);

    public static bool GetKey(KeyCode key) => s_held.Contains(key) || s_down.Contains(key);

    /// <summary>The key goes down for the next frame (hosts and tests).</summary>
    public static void PressKey(KeyCode key)
    {
        s_down.Add(key);
    }

    public static void HoldKey(KeyCode key, bool held)
    {
        if (held)
        {
            s_held.Add(key);
        }
        else
        {
            s_held.Remove(key);
        }
    }

    internal static void EndFrame() => s_down.Clear();

    internal static void Reset()
    {
        s_down.Clear();
        s_held.Clear();
        MousePosition = default;
    }
}
