namespace Dumbwaiter.Desktop.Rendering;

/// <summary>How much of a picture a filled image shows.</summary>
internal enum FillShape
{
    Horizontal,
    Vertical,
    Radial360,
}
