/*
 * Stores a corner and a size and derives the far edges from them, so shapes can pad and merge
 * their bounding boxes.
 */
namespace Dumbwaiter.Desktop.Art;

/// <summary>A rectangle in pixel space, y down.</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public RectangleF Inflate(float by) => new(X - by, Y - by, Width + (2 * by), Height + (2 * by));

    /// <summary>
    /// An empty rectangle still counts: a default one pulls the result to the origin.
    /// </summary>
    public RectangleF Union(RectangleF other)
    {
        float x = MathF.Min(X, other.X);
        float y = MathF.Min(Y, other.Y);
        return new RectangleF(x, y, MathF.Max(Right, other.Right) - x, MathF.Max(Bottom, other.Bottom) - y);
    }
}
