using System.Diagnostics;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// How often the window draws: at the display's rate while it has focus, a few times a second
/// when it does not (the game itself keeps its full rate, see <see cref="GameSteps"/>).
/// </summary>
internal sealed class DrawRate
{
    /// <summary>Frames a second while another window has focus: the cash still moves, at a fraction of the cost.</summary>
    public const int Unfocused = 2;

    private int _current = -1;
    private long _due;

    /// <summary>
    /// Longest frame the game is told about: <paramref name="cap"/> while drawing at the display's
    /// rate; while unfocused the slow frames are the plan, and their time is all played.
    /// </summary>
    public float LongestFrame(float cap) => _current == Unfocused ? Math.Max(cap, 1.5f / Unfocused) : cap;

    /// <summary>Sets the frame cap for the window's state; 0 (no cap) stays as it is for the benchmark.</summary>
    public void Apply(bool focused, bool uncapped)
    {
        if (uncapped)
        {
            return;
        }

        int rate = focused ? DisplayRate() : Unfocused;
        if (rate != _current)
        {
            // Raylib spins through the last twentieth of each wait, a busy core for 25 ms of
            // every slow frame: the slow rate sleeps in Wait instead.
            Raylib.SetTargetFPS(rate == Unfocused ? 0 : rate);
            _current = rate;
            _due = 0;
        }
    }

    /// <summary>After a frame is shown: sleeps out the rest of a slow frame (Raylib keeps the display's rate).</summary>
    public void Wait()
    {
        if (_current != Unfocused)
        {
            return;
        }

        long now = Stopwatch.GetTimestamp(), period = Stopwatch.Frequency / Unfocused;
        _due = _due == 0 || now - _due > period ? now + period : _due + period;
        long ms = (_due - now) * 1000 / Stopwatch.Frequency;
        if (ms > 0)
        {
            Thread.Sleep((int)ms);
        }
    }

    /// <summary>Splits a frame's real time into game steps no longer than a 60 Hz frame, so a slow draw rate plays the same game.</summary>
    public static int GameSteps(float delta) => Math.Max(1, (int)MathF.Ceiling((delta * 60f) - 0.01f));

    private static int DisplayRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is > 0 and <= 500 ? rate : Dumbwaiter.Services.Application.TargetFrameRate;
    }
}
