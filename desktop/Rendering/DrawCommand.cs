using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Rendering;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>One thing the scene asked to draw, kept until the frame's backdrop is settled.</summary>
internal struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>The image, gradient, text or figure.</summary>
    public Component? Item;

    public DrawState State;

    /// <summary>The clip rectangle of a push, in target pixels.</summary>
    public Rectangle Clip;

    /// <summary>The target pixels the draw may touch, within its clip (empty when it touches none).</summary>
    public Rectangle Bounds;

    public bool Backdrop;
}
