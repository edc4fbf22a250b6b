using System.Numerics;

namespace Dumbwaiter.Engine.Hosting;

/// <summary>One game's keys and pointer state of the current frame, fed by the host before each step.</summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _held = new();

    public Vector2 MousePosition { get; set; }

    public bool GetKeyDown(KeyCode key) => _down.Contains(key);

    public bool GetKey(KeyCode key) => _held.Contains(key) || _down.Contains(key);

    /// <summary>The key goes down for the next frame (hosts and tests).</summary>
    public void PressKey(KeyCode key)
    {
        _down.Add(key);
    }

    public void HoldKey(KeyCode key, bool held)
    {
        if (held)
        {
            _held.Add(key);
        }
        else
        {
            _held.Remove(key);
        }
    }

    internal void EndFrame() => _down.Clear();
}
