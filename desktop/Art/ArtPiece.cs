namespace Dumbwaiter.Desktop.Art;

/// <summary>
/// One named picture: its texture size, how many texture pixels make one canvas unit (for
/// sliced borders), its nine-slice borders and the code that paints it.
/// </summary>
internal sealed record ArtPiece(int Width, int Height, float PixelsPerUnit, SliceBorder Border, Action<ArtCanvas> Draw)
{
    public ArtCanvas Render()
    {
        var canvas = new ArtCanvas(Width, Height);
        Draw(canvas);
        return canvas;
    }
}
