/*
 * Gives the colour of a fill at a point in canvas pixels. The factories hide three private
 * brushes: one flat colour, a blend along a line and a blend outward from a centre. ArtCanvas asks
 * At for each covered pixel's centre and multiplies by alpha itself, so a brush must not
 * premultiply.
 */
using System.Numerics;

namespace Dumbwaiter.Desktop.Art;

/// <summary>Colour source for a fill: straight (not premultiplied) RGBA in 0..1.</summary>
internal abstract class Brush
{
    public abstract Vector4 At(Vector2 p);

    public static implicit operator Brush(Vector4 color) => new SolidBrush(color);

    public static Brush Solid(Vector4 color) => new SolidBrush(color);

    /// <summary>Blend from <paramref name="from"/> at <paramref name="a"/> to <paramref name="to"/> at <paramref name="b"/>.</summary>
    public static Brush Linear(Vector2 a, Vector2 b, Vector4 from, Vector4 to) => new LinearBrush(a, b, [from, to]);

    /// <summary>Vertical blend through evenly spaced stops, top to bottom.</summary>
    public static Brush Vertical(float top, float bottom, params Vector4[] stops) =>
        new LinearBrush(new Vector2(0, top), new Vector2(0, bottom), stops);

    public static Brush Radial(Vector2 center, float radius, Vector4 inner, Vector4 outer) => new RadialBrush(center, radius, inner, outer);

    private sealed class SolidBrush(Vector4 color) : Brush
    {
        public override Vector4 At(Vector2 p) => color;
    }

    private sealed class LinearBrush(Vector2 a, Vector2 b, Vector4[] stops) : Brush
    {
        /// <summary>
        /// Scaled by the squared length, so the dot product in At is 0 at a and 1 at b. The floor
        /// avoids dividing by zero when both points coincide.
        /// </summary>
        private readonly Vector2 _axis = (b - a) / MathF.Max((b - a).LengthSquared(), 1e-6f);

        public override Vector4 At(Vector2 p)
        {
            float t = Math.Clamp(Vector2.Dot(p - a, _axis), 0f, 1f) * (stops.Length - 1);
            // The cap keeps i + 1 in range at the far end: with three stops t reaches 2, i stays 1
            // and the blend is 1. Needs two stops or more.
            int i = Math.Min((int)t, stops.Length - 2);
            return Vector4.Lerp(stops[i], stops[i + 1], t - i);
        }
    }

    private sealed class RadialBrush(Vector2 center, float radius, Vector4 inner, Vector4 outer) : Brush
    {
        public override Vector4 At(Vector2 p) => Vector4.Lerp(inner, outer, Math.Clamp(Vector2.Distance(p, center) / radius, 0f, 1f));
    }
}
