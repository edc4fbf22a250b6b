using System.Numerics;

namespace Dumbwaiter.Desktop.Art;

/// <summary>
/// A CPU picture that shapes are painted into with anti-aliased edges; turned into a texture once.
/// Pixels are kept premultiplied so layers blend without dark fringes.
/// </summary>
internal sealed class ArtCanvas
{
    private readonly Vector4[] _pixels;

    public ArtCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public void Fill(Shape shape, Brush brush, float opacity = 1f) => Paint(shape, brush, opacity, 0f, edge: 0.5f);

    /// <summary>A band of <paramref name="width"/> pixels centred on the shape's edge.</summary>
    public void Stroke(Shape shape, float width, Brush brush, float opacity = 1f) =>
        Paint(new StrokeShape(shape, width), brush, opacity, 0f, edge: 0.5f);

    /// <summary>A soft copy of the shape, blurred over <paramref name="blur"/> pixels and moved by the offset.</summary>
    public void Shadow(Shape shape, float blur, float dx, float dy, Vector4 color) =>
        Paint(shape.Move(dx, dy), color, 1f, blur, edge: 0.5f);

    /// <summary>Paints <paramref name="brush"/> only where <paramref name="clip"/> is inside too.</summary>
    public void FillClipped(Shape shape, Shape clip, Brush brush, float opacity = 1f) => Fill(shape.Intersect(clip), brush, opacity);

    public Vector4 GetPixel(int x, int y)
    {
        Vector4 p = _pixels[(y * Width) + x];
        return p.W <= 0f ? Vector4.Zero : new Vector4(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    /// <summary>Straight-alpha RGBA bytes, row by row from the top.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_pixels.Length * 4];
        for (int i = 0; i < _pixels.Length; i++)
        {
            Vector4 p = _pixels[i];
            float a = Math.Clamp(p.W, 0f, 1f);
            float inv = a > 0f ? 1f / a : 0f;
            bytes[(i * 4) + 0] = ToByte(p.X * inv);
            bytes[(i * 4) + 1] = ToByte(p.Y * inv);
            bytes[(i * 4) + 2] = ToByte(p.Z * inv);
            bytes[(i * 4) + 3] = ToByte(a);
        }

        return bytes;
    }

    /// <summary>Turns every pixel grey (kept in brightness), for disabled variants.</summary>
    public void Desaturate(float amount)
    {
        for (int i = 0; i < _pixels.Length; i++)
        {
            Vector4 p = _pixels[i];
            float l = (0.3f * p.X) + (0.59f * p.Y) + (0.11f * p.Z);
            _pixels[i] = new Vector4(p.X + ((l - p.X) * amount), p.Y + ((l - p.Y) * amount), p.Z + ((l - p.Z) * amount), p.W);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void Paint(Shape shape, Brush brush, float opacity, float blur, float edge)
    {
        RectangleF b = shape.Bounds.Inflate(blur + 2f);
        int x0 = Math.Max(0, (int)MathF.Floor(b.X));
        int y0 = Math.Max(0, (int)MathF.Floor(b.Y));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.Right));
        int y1 = Math.Min(Height, (int)MathF.Ceiling(b.Bottom));
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape.Distance(p);
                float coverage = blur > 0f
                    ? 1f - SmoothStep(-blur, blur, d)
                    : Math.Clamp(edge - d, 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                Vector4 c = brush.At(p);
                float a = c.W * coverage * opacity;
                ref Vector4 dst = ref _pixels[(y * Width) + x];
                dst = new Vector4(c.X * a, c.Y * a, c.Z * a, a) + (dst * (1f - a));
            }
        }
    }

    private static float SmoothStep(float from, float to, float v)
    {
        float t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private sealed class StrokeShape(Shape inner, float width) : Shape
    {
        public override RectangleF Bounds { get; } = inner.Bounds.Inflate(width / 2);

        public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - (width / 2);
    }
}
