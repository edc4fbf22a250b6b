using System.Numerics;
using Dumbwaiter.Services;

namespace Dumbwaiter.Engine;

/// <summary>Base of everything a routine can yield that is not a plain frame wait.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits for scaled seconds from the moment it is yielded; reusable.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>Read when the wait is yielded: a routine whose waits vary keeps one and sets it each time.</summary>
    public float Seconds { get; set; }
}

/// <summary>Waits for unscaled seconds (runs while the time scale is 0); reusable.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>
/// Walks a transform toward a point until it is within <see cref="Arrival"/> of it, one step of
/// <see cref="Speed"/> × the frame's scaled time each frame, as
/// <c>while (!VectorMath.StepToward(...)) yield return null;</c> does: the first step is taken when
/// it is yielded, and the routine goes on in the frame the walker arrives. The runner takes the
/// steps without resuming the routine in between. Reusable: a walker keeps one and sets its
/// target and speed for each walk.
/// </summary>
public sealed class WalkToward : YieldInstruction
{
    public WalkToward(Transform transform, float arrival)
    {
        // Stepped outside the routine's own error handling: it never meets a missing walker.
        ArgumentNullException.ThrowIfNull(transform);
        Transform = transform;
        Arrival = arrival;
    }

    public Transform Transform { get; }

    public float Arrival { get; }

    public Vector3 Target { get; set; }

    /// <summary>Units a scaled second.</summary>
    public float Speed { get; set; }

    /// <summary>True once arrived; else one step toward the target.</summary>
    internal bool Step(TimeState time) => VectorMath.StepToward(Transform, Target, Arrival, Speed * time.DeltaTime);
}

/// <summary>A wait that asks every frame whether it still holds.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) => _predicate = predicate;

    public override bool KeepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate) => _predicate = predicate;

    public override bool KeepWaiting => _predicate();
}

/// <summary>A running routine; yield it to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly List<System.Collections.IEnumerator> _stack = new(4);
    private readonly WorldState _world;
    private object? _wait;
    private double _resumeAt;
    private int _startFrame;
    private bool _running;

    internal Coroutine(Component owner, WorldState world)
    {
        Owner = owner;
        _world = world;
    }

    public Component Owner { get; }

    public bool IsRunning
    {
        get => _running;
        private set
        {
            if (_running && !value)
            {
                _world.RoutinesEnded = true;
            }

            _running = value;
        }
    }

    internal void Begin(System.Collections.IEnumerator routine)
    {
        IsRunning = true;
        _stack.Add(routine);
        _startFrame = _world.Time.FrameCount;
        Advance();
    }

    internal void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        _wait = null;
    }

    /// <summary>Resumes the routine if its wait is over; false once it has ended.</summary>
    internal bool Tick(TimeState time)
    {
        if (!IsRunning)
        {
            return false;
        }

        if (_startFrame == time.FrameCount)
        {
            // Started during this frame: the first step already ran.
            return true;
        }

        // A plain frame wait (null) is over at once; a walk, the most common wait, is stepped here.
        object? wait = _wait;
        if (wait is not null)
        {
            if (wait is WalkToward walk)
            {
                if (!walk.Step(time))
                {
                    return true;
                }
            }
            else if (!WaitIsOver(time))
            {
                return true;
            }
        }

        Advance();
        return IsRunning;
    }

    private bool WaitIsOver(TimeState time) => _wait switch
    {
        null => true,
        WaitForSeconds => time.GameTime >= _resumeAt,
        WaitForSecondsRealtime => time.UnscaledTime >= _resumeAt,
        Coroutine child => !child.IsRunning,
        CustomYieldInstruction custom => !custom.KeepWaiting,
        _ => true,
    };

    private void Advance()
    {
        while (IsRunning && _stack.Count > 0)
        {
            System.Collections.IEnumerator top = _stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                Stop();
                return;
            }

            if (!IsRunning)
            {
                return;
            }

            if (!more)
            {
                _stack.RemoveAt(_stack.Count - 1);
                _wait = null;
                continue;
            }

            object? yielded = top.Current;
            if (yielded is null)
            {
                // The next frame: nothing to look at.
                _wait = null;
                return;
            }

            switch (yielded)
            {
                case System.Collections.IEnumerator nested:
                    _stack.Add(nested);
                    continue;
                case WalkToward walk when walk.Step(_world.Time):
                    // Already there: the routine goes on in this frame.
                    continue;
                case WaitForSeconds seconds:
                    _resumeAt = _world.Time.GameTime + seconds.Seconds;
                    break;
                case WaitForSecondsRealtime realtime:
                    _resumeAt = _world.Time.UnscaledTime + realtime.Seconds;
                    break;
                case CustomYieldInstruction custom when !custom.KeepWaiting:
                    // Already satisfied: Unity still waits one frame.
                    break;
            }

            _wait = yielded;
            return;
        }

        if (_stack.Count == 0)
        {
            IsRunning = false;
        }
    }
}
