namespace Dumbwaiter.Desktop.Figures;

/// <summary>Where a body part sits in the figure atlas and the point it turns around (atlas pixels).</summary>
internal readonly record struct FigurePart(int X, int Y, int Width, int Height, float PivotX, float PivotY);
