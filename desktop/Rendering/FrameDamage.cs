using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>
/// What of a kept frame must be drawn again: the pixels (whole, with a pixel to spare) of every
/// draw that looks otherwise now than in the frame kept, where it is now and where it was, and of
/// every figure (they move every frame), joined where that adds no more pixels than their overlap
/// (they may overlap: each is drawn again from its ground up). When the draws themselves
/// differ (one more, another order, a clip moved) or too much changed, the whole frame is drawn.
/// </summary>
internal sealed class FrameDamage
{
    /// <summary>Separate rectangles beyond which the frame is drawn whole.</summary>
    public const int MostRectangles = 48;

    private List<BackdropLook> _kept = new(2048);
    private List<BackdropLook> _now = new(2048);
    private readonly List<Rectangle> _dirty = new(MostRectangles + 1);
    private bool _valid;
    private float _scale;
    private int _width;
    private int _height;

    /// <summary>The rectangles to draw again, target pixels.</summary>
    public IReadOnlyList<Rectangle> Dirty => _dirty;

    /// <summary>Forgets the kept frame: the next is drawn whole.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Starts this frame's list of draws.</summary>
    public void Begin() => _now.Clear();

    public void Add(in DrawCommand command) => _now.Add(BackdropLook.Of(command, command.Bounds));

    /// <summary>
    /// Works out <see cref="Dirty"/> against the frame kept; false when the frame is to be drawn
    /// whole (nothing kept at this size and scale, the draws differ, or more than half of it changed).
    /// </summary>
    public bool Find(int width, int height, float scale)
    {
        _dirty.Clear();
        if (!_valid || _scale != scale || _width != width || _height != height || _kept.Count != _now.Count)
        {
            return false;
        }

        for (int i = 0; i < _now.Count; i++)
        {
            BackdropLook now = _now[i], then = _kept[i];
            if (now.Kind != then.Kind || !ReferenceEquals(now.Item, then.Item))
            {
                return false;
            }

            if (now.Kind == DrawKind.Figure || now != then)
            {

                if (now.Kind >= DrawKind.PushClip)
                {
                    return false;
                }

                if (!Add(now.Clip, width, height) || !Add(then.Clip, width, height))
                {
                    return false;
                }
            }
        }

        float area = 0f;
        for (int i = 0; i < _dirty.Count; i++)
        {
            area += _dirty[i].Width * _dirty[i].Height;
        }

        return area <= width * height / 2f;
    }

    /// <summary>This frame's draws are the kept frame's now.</summary>
    public void Drawn(int width, int height, float scale)
    {
        (_kept, _now) = (_now, _kept);
        _valid = true;
        _scale = scale;
        _width = width;
        _height = height;
    }

    /// <summary>Adds a rectangle, whole pixels and one to spare, joined with those it overlaps enough; false past <see cref="MostRectangles"/>.</summary>
    private bool Add((float X, float Y, float Width, float Height) r, int width, int height)
    {
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return true;
        }

        float x0 = Math.Max(0f, MathF.Floor(r.X) - 1f), y0 = Math.Max(0f, MathF.Floor(r.Y) - 1f);
        float x1 = Math.Min(width, MathF.Ceiling(r.X + r.Width) + 1f), y1 = Math.Min(height, MathF.Ceiling(r.Y + r.Height) + 1f);
        if (x1 <= x0 || y1 <= y0)
        {
            return true;
        }

        for (int i = _dirty.Count - 1; i >= 0; i--)
        {
            Rectangle d = _dirty[i];
            float ux0 = MathF.Min(x0, d.X), uy0 = MathF.Min(y0, d.Y), ux1 = MathF.Max(x1, d.X + d.Width), uy1 = MathF.Max(y1, d.Y + d.Height);
            if ((ux1 - ux0) * (uy1 - uy0) <= ((x1 - x0) * (y1 - y0)) + (d.Width * d.Height))
            {
                // Joined, the rectangle may now touch ones it did not: look through them all again.
                x0 = MathF.Min(x0, d.X);
                y0 = MathF.Min(y0, d.Y);
                x1 = MathF.Max(x1, d.X + d.Width);
                y1 = MathF.Max(y1, d.Y + d.Height);
                _dirty[i] = _dirty[^1];
                _dirty.RemoveAt(_dirty.Count - 1);
                i = _dirty.Count;
            }
        }

        _dirty.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
        return _dirty.Count <= MostRectangles;
    }
}
