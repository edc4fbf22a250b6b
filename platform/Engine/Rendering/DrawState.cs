namespace Dumbwaiter.Engine.Rendering;

/// <summary>
/// How to draw one element: its rectangle in canvas space (y up), the alpha of the canvas
/// groups above it, its in-plane rotation in degrees, and the colour to multiply in when it is
/// the look of a button that cannot be pressed.
/// </summary>
public readonly record struct DrawState(Rect Rect, float Alpha, float RotationZ, Color Tint);
