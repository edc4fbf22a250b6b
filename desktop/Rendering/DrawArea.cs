namespace Dumbwaiter.Desktop.Rendering;

/// <summary>
/// Where the frame sits in the framebuffer it is drawn into (pixels from the top left, its size)
/// and that framebuffer's height; <paramref name="Offscreen"/> when that is a picture, not the window;
/// <paramref name="TopDown"/> when that picture keeps its top row first, as a window does, rather
/// than GL's bottom row first.
/// </summary>
internal readonly record struct DrawArea(int X, int Y, int Width, int Height, int FramebufferHeight, bool Offscreen = false, bool TopDown = false);
