using System.Numerics;
using Dumbwaiter.Desktop.Typesetting;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>
/// Draw calls in target pixels (x right, y down) on top of Raylib: plain, sliced and filled
/// pictures, gradients, text spans and nested clip rectangles. Allocates nothing per call.
/// </summary>
internal sealed class Painter
{
    /// <summary>What shows where nothing is drawn.</summary>
    public static readonly Color Background = new(62, 40, 26, 255);

    private const int One = 1;
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int FuncAdd = 0x8006;

    private readonly Stack<Rectangle> _clips = new();

    /// <summary>Target pixels per canvas unit for the frame being drawn.</summary>
    public float Scale { get; set; } = 1f;

    public int TargetHeight { get; set; }

    public int DrawCalls { get; private set; }

    private DrawArea _area;
    private Rectangle _view;

    public void BeginFrame(DrawArea area)
    {
        DrawCalls = 0;
        Retarget(area);
    }

    /// <summary>Draws into <paramref name="area"/> from now on, with no clip.</summary>
    public void Retarget(DrawArea area)
    {
        _clips.Clear();
        _area = area;
        _view = new Rectangle(0, 0, area.Width, area.Height);
    }

    /// <summary>
    /// Target pixels of a <paramref name="width"/>×<paramref name="height"/> frame, y down, blending
    /// as canvases do; <paramref name="topDown"/> stores its top row first (see <see cref="DrawArea.TopDown"/>).
    /// </summary>
    public static void BeginCanvas(int width, int height, bool topDown = false)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, topDown ? 0 : height, topDown ? height : 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();

        // Colours blend as usual, but coverage adds up, so the frame stays opaque where
        // translucent things were drawn over it (a picture of it would show through otherwise).
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Draws these rectangles of a kept picture (target pixels, the same in the picture and the
    /// frame) over the frame: its colours are already multiplied by their coverage, as drawing
    /// onto a transparent picture leaves them.
    /// </summary>
    public void DrawPremultiplied(Texture2D picture, IReadOnlyList<Rectangle> parts)
    {
        if (parts.Count == 0)
        {
            return;
        }

        Rlgl.SetBlendFactorsSeparate(One, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        for (int i = 0; i < parts.Count; i++)
        {
            Raylib.DrawTexturePro(picture, parts[i], parts[i], Vector2.Zero, 0f, Color.White);
        }

        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawCalls++;
    }

    /// <summary>Whether <paramref name="r"/> lies wholly outside the frame or the current clip: drawing it would fill nothing.</summary>
    public bool IsHidden(Rectangle r) =>
        r.X >= _view.X + _view.Width || r.Y >= _view.Y + _view.Height || r.X + r.Width <= _view.X || r.Y + r.Height <= _view.Y;

    public void DrawSimple(SpriteTexture sprite, Rectangle dst, Color tint, float rotation = 0f, bool flipX = false)
    {
        if (IsHidden(rotation == 0f ? dst : Turned(dst)))
        {
            return;
        }

        Texture2D texture = sprite.Texture;
        Rectangle s = sprite.Source;
        var src = new Rectangle(s.X, s.Y, flipX ? -s.Width : s.Width, s.Height);
        if (rotation == 0f)
        {
            Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, tint);
        }
        else
        {
            // Rotate about the centre of the rectangle.
            var origin = new Vector2(dst.Width / 2f, dst.Height / 2f);
            Raylib.DrawTexturePro(texture, src, new Rectangle(dst.X + origin.X, dst.Y + origin.Y, dst.Width, dst.Height), origin, rotation, tint);
        }

        DrawCalls++;
    }

    /// <summary>Nine-slice: corners keep their size (in canvas units), edges and middle stretch.</summary>
    public void DrawSliced(SpriteTexture sprite, Rectangle dst, Color tint)
    {
        if (IsHidden(dst))
        {
            return;
        }

        Art.SliceBorder b = sprite.Piece.Border;
        if (b.IsEmpty)
        {
            DrawSimple(sprite, dst, tint);
            return;
        }

        Texture2D texture = sprite.Texture;
        Rectangle s = sprite.Source;
        float unit = Scale / sprite.Piece.PixelsPerUnit;
        float l = b.Left * unit, r = b.Right * unit, t = b.Top * unit, bt = b.Bottom * unit;
        float fitX = l + r > dst.Width && l + r > 0 ? dst.Width / (l + r) : 1f;
        float fitY = t + bt > dst.Height && t + bt > 0 ? dst.Height / (t + bt) : 1f;
        float fit = MathF.Min(fitX, fitY);
        l *= fit;
        r *= fit;
        t *= fit;
        bt *= fit;

        float sx0 = s.X, sx1 = s.X + b.Left, sx2 = s.X + s.Width - b.Right, sx3 = s.X + s.Width;
        float sy0 = s.Y, sy1 = s.Y + b.Top, sy2 = s.Y + s.Height - b.Bottom, sy3 = s.Y + s.Height;
        float dx0 = dst.X, dx1 = dst.X + l, dx2 = dst.X + dst.Width - r, dx3 = dst.X + dst.Width;
        float dy0 = dst.Y, dy1 = dst.Y + t, dy2 = dst.Y + dst.Height - bt, dy3 = dst.Y + dst.Height;

        Patch(texture, sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, tint);
        Patch(texture, sx1, sy0, sx2, sy1, dx1, dy0, dx2, dy1, tint);
        Patch(texture, sx2, sy0, sx3, sy1, dx2, dy0, dx3, dy1, tint);
        Patch(texture, sx0, sy1, sx1, sy2, dx0, dy1, dx1, dy2, tint);
        Patch(texture, sx1, sy1, sx2, sy2, dx1, dy1, dx2, dy2, tint);
        Patch(texture, sx2, sy1, sx3, sy2, dx2, dy1, dx3, dy2, tint);
        Patch(texture, sx0, sy2, sx1, sy3, dx0, dy2, dx1, dy3, tint);
        Patch(texture, sx1, sy2, sx2, sy3, dx1, dy2, dx2, dy3, tint);
        Patch(texture, sx2, sy2, sx3, sy3, dx2, dy2, dx3, dy3, tint);
    }

    /// <summary>
    /// Part of the picture: a bar from one side (origin 0 = left / bottom) or a clockwise pie from
    /// the origin side (0 bottom, 1 right, 2 top, 3 left).
    /// </summary>
    public void DrawFilled(SpriteTexture sprite, Rectangle dst, Color tint, FillShape shape, int origin, float amount, bool clockwise)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || IsHidden(dst))
        {
            return;
        }

        Texture2D texture = sprite.Texture;
        Rectangle source = sprite.Source;
        Art.SliceBorder border = sprite.Piece.Border;
        if (shape != FillShape.Radial360 && !border.IsEmpty)
        {
            // Bars keep their rounded ends: the sliced picture shrinks instead of being cut.
            DrawSliced(sprite, ShrinkTowards(dst, shape, origin, amount, border, sprite.Piece.PixelsPerUnit), tint);
            return;
        }

        if (shape == FillShape.Horizontal)
        {
            float w = dst.Width * amount, sw = source.Width * amount;
            bool fromRight = origin == 1;
            var src = new Rectangle(fromRight ? source.X + source.Width - sw : source.X, source.Y, sw, source.Height);
            Raylib.DrawTexturePro(texture, src, new Rectangle(fromRight ? dst.X + dst.Width - w : dst.X, dst.Y, w, dst.Height), Vector2.Zero, 0f, tint);
            DrawCalls++;
            return;
        }

        if (shape == FillShape.Vertical)
        {
            float h = dst.Height * amount, sh = source.Height * amount;
            bool fromTop = origin == 1;
            var src = new Rectangle(source.X, fromTop ? source.Y : source.Y + source.Height - sh, source.Width, sh);
            Raylib.DrawTexturePro(texture, src, new Rectangle(dst.X, fromTop ? dst.Y : dst.Y + dst.Height - h, dst.Width, h), Vector2.Zero, 0f, tint);
            DrawCalls++;
            return;
        }

        DrawPie(texture, source, dst, tint, origin, amount, clockwise);
    }

    /// <summary>A vertical two-colour gradient, rounded with the soft circle picture as a nine-slice mask (square when the radius is 0).</summary>
    public void DrawGradient(SpriteTexture roundMask, Rectangle dst, Color top, Color bottom, float radiusPx)
    {
        if (IsHidden(dst))
        {
            return;
        }

        Texture2D texture = roundMask.Texture;
        Rectangle s = roundMask.Source;
        float r = MathF.Min(radiusPx, MathF.Min(dst.Width, dst.Height) / 2f);
        if (r <= 0.5f)
        {
            // Square corners: sample only the solid middle of the round mask.
            r = 0f;
            float cx = s.X + (s.Width / 2f), cy = s.Y + (s.Height / 2f);
            s = new Rectangle(cx - 2f, cy - 2f, 4f, 4f);
        }

        ReadOnlySpan<float> xs = [dst.X, dst.X + r, dst.X + dst.Width - r, dst.X + dst.Width];
        ReadOnlySpan<float> ys = [dst.Y, dst.Y + r, dst.Y + dst.Height - r, dst.Y + dst.Height];
        ReadOnlySpan<float> us = [s.X, s.X + (s.Width / 2f), s.X + (s.Width / 2f), s.X + s.Width];
        ReadOnlySpan<float> vs = [s.Y, s.Y + (s.Height / 2f), s.Y + (s.Height / 2f), s.Y + s.Height];
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int row = 0; row < 3; row++)
        {
            Color c0 = Lerp(top, bottom, (ys[row] - dst.Y) / dst.Height);
            Color c1 = Lerp(top, bottom, (ys[row + 1] - dst.Y) / dst.Height);
            for (int col = 0; col < 3; col++)
            {
                float u0 = us[col] / texture.Width, u1 = us[col + 1] / texture.Width;
                float v0 = vs[row] / texture.Height, v1 = vs[row + 1] / texture.Height;
                Vertex(c0, u0, v0, xs[col], ys[row]);
                Vertex(c1, u0, v1, xs[col], ys[row + 1]);
                Vertex(c1, u1, v1, xs[col + 1], ys[row + 1]);
                Vertex(c0, u1, v0, xs[col + 1], ys[row]);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    /// <summary>A flat rectangle from the middle of the atlas's white picture, so it batches with everything else.</summary>
    public void FillRect(SpriteTexture white, Rectangle dst, Color color)
    {
        if (IsHidden(dst))
        {
            return;
        }

        Rectangle s = white.Source;
        var src = new Rectangle(s.X + (s.Width / 4f), s.Y + (s.Height / 4f), s.Width / 2f, s.Height / 2f);
        Raylib.DrawTexturePro(white.Texture, src, dst, Vector2.Zero, 0f, color);
        DrawCalls++;
    }

    /// <summary>One span of laid-out text at a pixel origin.</summary>
    public unsafe void DrawSpan(LoadedFont font, float size, int[] codepoints, GlyphSpan span, float x, float y, Color color)
    {
        fixed (int* cps = codepoints)
        {
            Raylib.DrawTextCodepoints(font.Font, cps + span.Start, span.Count, new Vector2(x + span.X, y + span.Y), size, 0f, color);
        }

        DrawCalls++;
    }

    /// <summary>Limits drawing to <paramref name="rect"/> within the current clip, until <see cref="PopClip"/>.</summary>
    public void PushClip(Rectangle rect)
    {
        if (_clips.TryPeek(out Rectangle outer))
        {
            rect = Intersect(rect, outer);
        }

        _clips.Push(rect);
        _view = rect;
        ApplyClip(rect);
    }

    public void PopClip()
    {
        _clips.Pop();
        if (_clips.TryPeek(out Rectangle outer))
        {
            _view = outer;
            ApplyClip(outer);
        }
        else
        {
            _view = new Rectangle(0, 0, _area.Width, _area.Height);
            Raylib.EndScissorMode();
        }
    }

    private void ApplyClip(Rectangle r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y);

        // In framebuffer pixels, y up, wherever the frame sits in it (a picture kept top down has its rows the other way).
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(_area.X + x, _area.TopDown ? _area.Y + y : _area.FramebufferHeight - (_area.Y + y + h), w, h);
    }

    /// <summary>Bounds of <paramref name="r"/> turned any way about its centre.</summary>
    public static Rectangle Turned(Rectangle r)
    {
        float half = MathF.Sqrt((r.Width * r.Width) + (r.Height * r.Height)) / 2f;
        float cx = r.X + (r.Width / 2f), cy = r.Y + (r.Height / 2f);
        return new Rectangle(cx - half, cy - half, half * 2f, half * 2f);
    }

    public static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + ((b.R - a.R) * t)),
            (byte)(a.G + ((b.G - a.G) * t)),
            (byte)(a.B + ((b.B - a.B) * t)),
            (byte)(a.A + ((b.A - a.A) * t)));
    }

    private static void Vertex(Color c, float u, float v, float x, float y)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    private void Patch(Texture2D texture, float sx0, float sy0, float sx1, float sy1, float dx0, float dy0, float dx1, float dy1, Color tint)
    {
        if (dx1 - dx0 <= 0f || dy1 - dy0 <= 0f || sx1 - sx0 <= 0f || sy1 - sy0 <= 0f)
        {
            return;
        }

        Raylib.DrawTexturePro(texture, new Rectangle(sx0, sy0, sx1 - sx0, sy1 - sy0), new Rectangle(dx0, dy0, dx1 - dx0, dy1 - dy0), Vector2.Zero, 0f, tint);
        DrawCalls++;
    }

    private void DrawPie(Texture2D texture, Rectangle source, Rectangle dst, Color tint, int origin, float amount, bool clockwise)
    {
        // Angles in screen space (y down): 0 = right, 90 = down.
        float start = origin switch
        {
            1 => 0f,
            2 => -90f,
            3 => 180f,
            _ => 90f,
        };
        float sweep = 360f * amount * (clockwise ? 1f : -1f);
        var centre = new Vector2(dst.X + (dst.Width / 2f), dst.Y + (dst.Height / 2f));
        const int Steps = 96;
        int steps = Math.Max(2, (int)MathF.Ceiling(Steps * amount));
        Rlgl.SetTexture(texture.Id);

        // Raylib batches textured triangles as quads with the last corner repeated.
        Rlgl.Begin(DrawMode.Quads);
        Vector2 previous = EdgePoint(dst, centre, start);
        for (int i = 1; i <= steps; i++)
        {
            Vector2 next = EdgePoint(dst, centre, start + (sweep * i / steps));
            Vector2 a = clockwise ? next : previous, b = clockwise ? previous : next;
            PieVertex(texture, source, dst, centre, tint);
            PieVertex(texture, source, dst, a, tint);
            PieVertex(texture, source, dst, b, tint);
            PieVertex(texture, source, dst, b, tint);
            previous = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    private Rectangle ShrinkTowards(Rectangle dst, FillShape shape, int origin, float amount, Art.SliceBorder border, float pixelsPerUnit)
    {
        float unit = Scale / pixelsPerUnit;
        if (shape == FillShape.Horizontal)
        {
            float min = MathF.Min(dst.Width, (border.Left + border.Right) * unit * MathF.Min(1f, dst.Height / ((border.Top + border.Bottom) * unit)));
            float w = min + ((dst.Width - min) * amount);
            return new Rectangle(origin == 1 ? dst.X + dst.Width - w : dst.X, dst.Y, w, dst.Height);
        }

        float minH = MathF.Min(dst.Height, (border.Top + border.Bottom) * unit);
        float h = minH + ((dst.Height - minH) * amount);
        return new Rectangle(dst.X, origin == 1 ? dst.Y : dst.Y + dst.Height - h, dst.Width, h);
    }

    private static Vector2 EdgePoint(Rectangle dst, Vector2 centre, float degrees)
    {
        // Screen y grows downwards, so a clockwise turn on screen is a negative mathematical angle.
        float a = -degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        float hx = dst.Width / 2f, hy = dst.Height / 2f;
        float t = MathF.Min(MathF.Abs(dir.X) > 1e-6f ? hx / MathF.Abs(dir.X) : float.MaxValue, MathF.Abs(dir.Y) > 1e-6f ? hy / MathF.Abs(dir.Y) : float.MaxValue);
        return centre + (dir * t);
    }

    private static void PieVertex(Texture2D texture, Rectangle source, Rectangle dst, Vector2 p, Color tint)
    {
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        float u = source.X + (source.Width * (p.X - dst.X) / dst.Width);
        float v = source.Y + (source.Height * (p.Y - dst.Y) / dst.Height);
        Rlgl.TexCoord2f(u / texture.Width, v / texture.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
