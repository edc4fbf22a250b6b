/*
 * Describes pictures as a tree of distance functions: the static factories make the basic shapes,
 * and the instance methods wrap existing shapes in new ones that combine, grow, move or turn them.
 * Asking the outermost shape for a distance passes the point down the tree, adjusted on the way,
 * and combines the answers coming back. Bounds are worked out once, when a shape is built, from
 * those of its children, and may be larger than the visible shape but must not be smaller.
 */
using System.Numerics;

namespace Dumbwaiter.Desktop.Art;

/// <summary>
/// A signed distance field in pixel space (y down): negative inside, positive outside, in pixels.
/// Distances give anti-aliased edges, outlines and soft shadows from one description.
/// </summary>
internal abstract class Shape
{
    /// <summary>Axis-aligned box that holds every inside point.</summary>
    public abstract RectangleF Bounds { get; }

    public abstract float Distance(Vector2 p);

    public static Shape RoundedRect(float x, float y, float width, float height, float radius) =>
        new RoundedRectShape(x, y, width, height, radius);

    public static Shape Circle(float cx, float cy, float radius) => new CircleShape(new Vector2(cx, cy), radius);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(new Vector2(cx, cy), rx, ry);

    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    public static Shape Capsule(Vector2 a, Vector2 b, float radius) => new CapsuleShape(a, b, radius);

    public static Shape Ring(float cx, float cy, float radius, float thickness) =>
        new RingShape(new Vector2(cx, cy), radius, thickness);

    /// <summary>A star with <paramref name="points"/> tips, corners rounded by <paramref name="rounding"/> pixels.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float rounding = 0f)
    {
        // Tips and notches alternate around the centre, so five points need ten vertices, 36
        // degrees apart.
        var vertices = new Vector2[points * 2];
        for (int i = 0; i < vertices.Length; i++)
        {
            // Starting at minus a quarter turn puts the first tip straight up, because y points
            // down.
            float angle = -MathF.PI / 2 + (i * MathF.PI / points);
            // The rounding is taken off here and given back by Grow below: with outer 20 and
            // rounding 2 the tip vertex sits at 18, and the grown tip reaches 20 again.
            float r = (i % 2 == 0 ? outer : inner) - rounding;
            vertices[i] = new Vector2(cx + (r * MathF.Cos(angle)), cy + (r * MathF.Sin(angle)));
        }

        return rounding > 0 ? new PolygonShape(vertices).Grow(rounding) : new PolygonShape(vertices);
    }

    public Shape Union(Shape other) => new CombinedShape(this, other, CombineMode.Union);

    /// <summary>
    /// Order matters: this shape is kept and the other is cut out of it.
    /// </summary>
    public Shape Subtract(Shape other) => new CombinedShape(this, other, CombineMode.Subtract);

    public Shape Intersect(Shape other) => new CombinedShape(this, other, CombineMode.Intersect);

    /// <summary>Moves the edge outwards (positive) or inwards (negative); rounds corners when growing.</summary>
    public Shape Grow(float by) => new GrownShape(this, by);

    /// <summary>
    /// Positive degrees turn the shape clockwise on screen, because y points down.
    /// </summary>
    public Shape Rotate(float degrees, Vector2 pivot) => new RotatedShape(this, degrees * MathF.PI / 180f, pivot);

    public Shape Move(float dx, float dy) => new MovedShape(this, new Vector2(dx, dy));

    private sealed class RoundedRectShape(float x, float y, float width, float height, float radius) : Shape
    {
        private readonly Vector2 _center = new(x + (width / 2), y + (height / 2));
        private readonly Vector2 _half = new(width / 2, height / 2);
        /// <summary>
        /// Capped at half the shorter side, where the ends become full half circles; a larger
        /// radius would not fit inside the box.
        /// </summary>
        private readonly float _radius = MathF.Min(radius, MathF.Min(width, height) / 2);

        public override RectangleF Bounds { get; } = new(x, y, width, height);

        public override float Distance(Vector2 p)
        {
            // Abs folds the four quadrants into one, and q is then measured from the centre of the
            // corner arc. For a 20 by 10 box with radius 4, the middle of the right edge gives q =
            // (4, -1) and a distance of 4 - 4 = 0, while the box centre gives q = (-6, -1) and -1
            // - 4 = -5.
            Vector2 q = Vector2.Abs(p - _center) - _half + new Vector2(_radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _radius;
        }
    }

    private sealed class CircleShape(Vector2 center, float radius) : Shape
    {
        public override RectangleF Bounds { get; } = new(center.X - radius, center.Y - radius, radius * 2, radius * 2);

        public override float Distance(Vector2 p) => Vector2.Distance(p, center) - radius;
    }

    private sealed class EllipseShape(Vector2 center, float rx, float ry) : Shape
    {
        public override RectangleF Bounds { get; } = new(center.X - rx, center.Y - ry, rx * 2, ry * 2);

        public override float Distance(Vector2 p)
        {
            // First-order distance estimate: exact enough for the one-pixel edge band.
            Vector2 d = (p - center) / new Vector2(rx, ry);
            // k0 is 1 on the edge, below 1 inside and above 1 outside. Dividing k0 - 1 by its
            // slope, k1 / k0, turns it into pixels: with radii 10 and 5, the point 12 to the right
            // has k0 = 1.2 and k1 = 0.12, giving 2.
            float k0 = d.Length();
            // At the centre k1 is zero as well and the division below would give NaN, so the
            // distance to the nearest edge is returned directly.
            if (k0 < 1e-5f)
            {
                return -MathF.Min(rx, ry);
            }

            Vector2 g = (p - center) / new Vector2(rx * rx, ry * ry);
            float k1 = g.Length();
            return k0 * (k0 - 1f) / k1;
        }
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] _points;

        /// <summary>
        /// Keeps the caller's array rather than a copy, so it must not be changed afterwards, or
        /// Distance and Bounds would disagree. It needs at least one point, and neighbouring
        /// points, including last and first, must differ, because Distance divides by the squared
        /// edge length.
        /// </summary>
        public PolygonShape(Vector2[] points)
        {
            _points = points;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (Vector2 v in points)
            {
                minX = MathF.Min(minX, v.X);
                minY = MathF.Min(minY, v.Y);
                maxX = MathF.Max(maxX, v.X);
                maxY = MathF.Max(maxY, v.Y);
            }

            Bounds = new RectangleF(minX, minY, maxX - minX, maxY - minY);
        }

        public override RectangleF Bounds { get; }

        public override float Distance(Vector2 p)
        {
            Vector2[] v = _points;
            float d = Vector2.DistanceSquared(p, v[0]);
            float sign = 1f;
            // j trails i by one and starts at the last point, so the closing edge is covered too.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                Vector2 e = v[j] - v[i];
                Vector2 w = p - v[i];
                // The clamp keeps the nearest point on the edge itself and not on the endless line
                // through it. Squared distances are compared so that one square root at the end is
                // enough.
                Vector2 b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
                d = MathF.Min(d, Vector2.Dot(b, b));
                bool c1 = p.Y >= v[i].Y;
                bool c2 = p.Y < v[j].Y;
                bool c3 = (e.X * w.Y) > (e.Y * w.X);
                // Flips the sign when a level ray from p crosses this edge, in either direction,
                // so winding order does not matter. Using >= at one end and < at the other makes a
                // vertex shared by two edges count once. An odd number of crossings leaves the
                // sign negative, meaning inside.
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                {
                    sign = -sign;
                }
            }

            return sign * MathF.Sqrt(d);
        }
    }

    private sealed class CapsuleShape(Vector2 a, Vector2 b, float radius) : Shape
    {
        public override RectangleF Bounds { get; } = new RectangleF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y)).Inflate(radius);

        public override float Distance(Vector2 p)
        {
            Vector2 pa = p - a;
            Vector2 ba = b - a;
            // h is how far along the segment the nearest point lies, from 0 at a to 1 at b. The
            // small floor avoids 0 / 0 when both ends coincide, and the capsule is then a circle.
            float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
            return (pa - (ba * h)).Length() - radius;
        }
    }

    private sealed class RingShape(Vector2 center, float radius, float thickness) : Shape
    {
        public override RectangleF Bounds { get; } = new RectangleF(center.X - radius, center.Y - radius, radius * 2, radius * 2).Inflate(thickness / 2);

        /// <summary>
        /// The band is centred on the radius: radius 10 with thickness 4 covers 8 to 12 pixels from
        /// the centre.
        /// </summary>
        public override float Distance(Vector2 p) => MathF.Abs(Vector2.Distance(p, center) - radius) - (thickness / 2);
    }

    private sealed class CombinedShape(Shape a, Shape b, CombineMode mode) : Shape
    {
        /// <summary>
        /// Subtract and Intersect can only remove parts of a, so its box still holds the result, if
        /// loosely.
        /// </summary>
        public override RectangleF Bounds { get; } = mode switch
        {
            CombineMode.Union => a.Bounds.Union(b.Bounds),
            _ => a.Bounds,
        };

        /// <summary>
        /// The smaller distance joins two shapes and the larger keeps their overlap; negating b
        /// swaps its inside and outside, which cuts it away. The sign is right throughout, but away
        /// from the edge the larger of two distances can fall short of the true one.
        /// </summary>
        public override float Distance(Vector2 p) => mode switch
        {
            CombineMode.Union => MathF.Min(a.Distance(p), b.Distance(p)),
            CombineMode.Subtract => MathF.Max(a.Distance(p), -b.Distance(p)),
            _ => MathF.Max(a.Distance(p), b.Distance(p)),
        };
    }

    private sealed class GrownShape(Shape inner, float by) : Shape
    {
        /// <summary>
        /// Shrinking keeps the inner box, which is still large enough.
        /// </summary>
        public override RectangleF Bounds { get; } = inner.Bounds.Inflate(MathF.Max(by, 0f));

        public override float Distance(Vector2 p) => inner.Distance(p) - by;
    }

    private sealed class MovedShape(Shape inner, Vector2 offset) : Shape
    {
        public override RectangleF Bounds { get; } = new(inner.Bounds.X + offset.X, inner.Bounds.Y + offset.Y, inner.Bounds.Width, inner.Bounds.Height);

        /// <summary>
        /// Shifts the point the opposite way instead of moving the shape.
        /// </summary>
        public override float Distance(Vector2 p) => inner.Distance(p - offset);
    }

    private sealed class RotatedShape : Shape
    {
        private readonly Shape _inner;
        private readonly Vector2 _pivot;
        private readonly float _cos;
        private readonly float _sin;

        public RotatedShape(Shape inner, float radians, Vector2 pivot)
        {
            _inner = inner;
            _pivot = pivot;
            // The angle is negated because Distance turns the query point back into the unrotated
            // shape's frame.
            _cos = MathF.Cos(-radians);
            _sin = MathF.Sin(-radians);
            RectangleF b = inner.Bounds;
            // The farthest corner from the pivot sets the half size of a square that holds the
            // shape at any angle: a 6 by 8 box turned about its own corner has reach 10 and gets a
            // 20 by 20 square.
            float reach = MathF.Max(
                MathF.Max(Vector2.Distance(pivot, new Vector2(b.X, b.Y)), Vector2.Distance(pivot, new Vector2(b.Right, b.Y))),
                MathF.Max(Vector2.Distance(pivot, new Vector2(b.X, b.Bottom)), Vector2.Distance(pivot, new Vector2(b.Right, b.Bottom))));
            Bounds = new RectangleF(pivot.X - reach, pivot.Y - reach, reach * 2, reach * 2);
        }

        public override RectangleF Bounds { get; }

        public override float Distance(Vector2 p)
        {
            Vector2 d = p - _pivot;
            return _inner.Distance(_pivot + new Vector2((d.X * _cos) - (d.Y * _sin), (d.X * _sin) + (d.Y * _cos)));
        }
    }
}
