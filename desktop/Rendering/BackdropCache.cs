using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>
/// The frame's backdrop (walls, bands: <see cref="Engine.Rendering.Backdrop"/>) kept drawn in a
/// picture of its own, copied into the frame at the start and drawn again only when one of its
/// pieces changed. A software rasteriser pays for every pixel it blends; the copy is a plain one.
/// </summary>
/// <remarks>
/// The picture keeps its pixels as the window does (top row first, blue first), so the software
/// renderer copies it in as plain memory: between a GL picture (bottom row first) and the window
/// every row went through a shader, half a core at 60 fps.
/// </remarks>
internal sealed partial class BackdropCache : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColourBuffer = 0x4000;

    private readonly List<BackdropLook> _held = new(64);
    private readonly List<BackdropLook> _wanted = new(64);
    private readonly List<BackdropLook> _lastWanted = new(64);
    private OwnedRenderTarget? _target;
    private bool _valid;
    private float _scale;
    private int _unused;

    /// <summary>Forgets the picture (a new scale, new glyphs or pictures in the atlas).</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Starts a frame's list of backdrop pieces.</summary>
    public void Begin() => _wanted.Clear();

    public void Add(in DrawCommand command, Rectangle clip) => _wanted.Add(BackdropLook.Of(command, clip));

    /// <summary>
    /// Whether the backdrop pieces (<see cref="DrawCommand.Backdrop"/>) may all be drawn before
    /// everything else: nothing drawn before a piece touches any of its pixels.
    /// </summary>
    public static bool MayGoFirst(ReadOnlySpan<DrawCommand> commands)
    {
        for (int j = 0; j < commands.Length; j++)
        {
            if (!commands[j].Backdrop || IsEmpty(commands[j].Bounds))
            {
                continue;
            }

            for (int i = 0; i < j; i++)
            {
                if (!commands[i].Backdrop && commands[i].Kind < DrawKind.PushClip && Overlap(commands[i].Bounds, commands[j].Bounds))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Whether the picture holds exactly this frame's pieces at this size and scale.</summary>
    public bool Holds(DrawArea area, float scale) =>
        _target is not null && _target.Width == area.Width && _target.Height == area.Height && HoldsPieces(scale);

    /// <summary>Whether there is a picture of this size, whatever it holds.</summary>
    public bool HoldsSize(DrawArea area) => _valid && _target is not null && _target.Width == area.Width && _target.Height == area.Height;

    /// <summary>Whether the pieces last drawn are this frame's, at this scale.</summary>
    public bool HoldsPieces(float scale)
    {
        if (!_valid || _scale != scale || _held.Count != _wanted.Count)
        {
            return false;
        }

        for (int i = 0; i < _held.Count; i++)
        {
            if (_held[i] != _wanted[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Whether this frame's pieces are the same as the last frame's (kept or not), and this
    /// frame's become the last: a layer that changes every frame (a tween) is not worth keeping.
    /// </summary>
    public bool SameAsLastFrame()
    {
        bool same = _lastWanted.Count == _wanted.Count;
        for (int i = 0; same && i < _wanted.Count; i++)
        {
            same = _lastWanted[i] == _wanted[i];
        }

        _lastWanted.Clear();
        _lastWanted.AddRange(_wanted);
        return same;
    }

    /// <summary>The picture as last drawn, or null.</summary>
    public OwnedRenderTarget? Picture => _target;

    /// <summary>
    /// Counts a frame that did without the picture; after <paramref name="frames"/> such frames in a
    /// row it is let go, so a screen opened once does not keep a frame's worth of pixels for the rest of the game.
    /// Returns whether it was let go now.
    /// </summary>
    public bool Unused(int frames)
    {
        if (_target is null || ++_unused < frames)
        {
            return false;
        }

        Dispose();
        _lastWanted.Clear();
        return true;
    }

    /// <summary>The picture to draw this frame's pieces into; <see cref="Drawn"/> follows.</summary>
    public OwnedRenderTarget Target(DrawArea area)
    {
        _unused = 0;
        if (_target is null || _target.Width != area.Width || _target.Height != area.Height)
        {
            _target?.Dispose();
            _target = new OwnedRenderTarget(area.Width, area.Height, windowOrder: true);
        }

        return _target;
    }

    public void Drawn(float scale)
    {
        _held.Clear();
        _held.AddRange(_wanted);
        _scale = scale;
        _valid = true;
    }

    /// <summary>Copies the picture into the frame's area of the framebuffer being drawn (nothing may be batched yet).</summary>
    public void CopyInto(DrawArea area)
    {
        _unused = 0;
        int bottom = area.FramebufferHeight - area.Y - area.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _target!.Target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // Its rows are stored top down: read from its last GL row to its first.
        BlitFramebuffer(0, area.Height, area.Width, 0, area.X, bottom, area.X + area.Width, bottom + area.Height, ColourBuffer);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>Copies these rectangles (target pixels of the frame) of the picture into the frame's area of the framebuffer being drawn, as <see cref="CopyInto(DrawArea)"/> does.</summary>
    public void CopyInto(DrawArea area, IReadOnlyList<Rectangle> parts)
    {
        _unused = 0;
        int top = area.FramebufferHeight - area.Y;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _target!.Target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        for (int i = 0; i < parts.Count; i++)
        {
            int x = (int)parts[i].X, y = (int)parts[i].Y, w = (int)parts[i].Width, h = (int)parts[i].Height;

            // The picture's row y (from the top) is the framebuffer's row top - 1 - y (from the bottom).
            BlitFramebuffer(x, y + h, x + w, y, area.X + x, top - y - h, area.X + x + w, top - y, ColourBuffer);
        }

        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>Copies a rectangle (target pixels) of the picture into the same place of another kept top down, being drawn into.</summary>
    public void CopyInto(OwnedRenderTarget picture, Rectangle r)
    {
        _unused = 0;
        int x = (int)r.X, y = (int)r.Y, x1 = (int)(r.X + r.Width), y1 = (int)(r.Y + r.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _target!.Target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, picture.Target.Id);
        BlitFramebuffer(x, y, x1, y1, x, y, x1, y1, ColourBuffer);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    private static bool IsEmpty(Rectangle r) => r.Width <= 0f || r.Height <= 0f;

    private static bool Overlap(Rectangle a, Rectangle b) =>
        !IsEmpty(a) && !IsEmpty(b) && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    public void Dispose()
    {
        _target?.Dispose();
        _target = null;
        _valid = false;
    }

    // Raylib-cs binds this one without its arguments; the corners are x0, y0, x1, y1.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
