using System.Numerics;

namespace Dumbwaiter.Engine;

public static class VectorMath
{
    /// <summary>
    /// True once <paramref name="transform"/> is within <paramref name="arrival"/> of
    /// <paramref name="target"/>; else moves it one step of at most <paramref name="maxStep"/> toward
    /// it, as <see cref="MoveTowards(Vector3, Vector3, float)"/> does. The position is read and its
    /// distance taken once for both: a walker calls this every frame.
    /// </summary>
    public static bool StepToward(Transform transform, Vector3 target, float arrival, float maxStep)
    {
        Vector3 position = transform.LocalPosition;
        Vector3 delta = target - position;
        float distance = delta.Length();
        if (distance <= arrival)
        {
            return true;
        }

        transform.LocalPosition = distance <= maxStep ? target : position + (delta / distance * maxStep);
        return false;
    }

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>, landing exactly on it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        // The zero test matters when maxDistanceDelta is negative: the first test then fails at
        // distance 0, and the division below would give NaN.
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        // From x = 0 to x = 10 with a limit of 3: delta / 10 * 3 gives a step of 3.
        return current + (delta / distance * maxDistanceDelta);
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        return current + (delta / distance * maxDistanceDelta);
    }

    /// <summary>Spherical interpolation of directions and magnitudes, as engines do for arcs (t clamped to [0, 1]).</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float lengthA = a.Length();
        float lengthB = b.Length();
        // A vector this short has no usable direction, so a straight blend replaces the arc.
        if (lengthA < 1e-6f || lengthB < 1e-6f)
        {
            return Vector3.Lerp(a, b, t);
        }

        Vector3 from = a / lengthA;
        Vector3 to = b / lengthB;
        // Rounding can push the dot product just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = lengthA + ((lengthB - lengthA) * t);
        if (angle < 1e-5f)
        {
            return Vector3.Lerp(a, b, t);
        }

        Vector3 direction;
        if (MathF.PI - angle < 1e-5f)
        {
            // Opposite directions: turn through any axis perpendicular to the start.
            Vector3 axis = MathF.Abs(from.X) < 0.9f ? Vector3.Cross(from, Vector3.UnitX) : Vector3.Cross(from, Vector3.UnitY);
            axis = Vector3.Normalize(axis);
            direction = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(axis, angle * t));
        }
        else
        {
            float sin = MathF.Sin(angle);
            // At 90 degrees and t = 0.5 both weights are about 0.707, which keeps the direction at
            // unit length.
            direction = (from * (MathF.Sin((1f - t) * angle) / sin)) + (to * (MathF.Sin(t * angle) / sin));
        }

        return direction * length;
    }

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
