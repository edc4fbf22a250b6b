namespace Dumbwaiter.Engine.UI;

/// <summary>A vertical two-colour gradient filling the rectangle.</summary>
public sealed class Gradient : Graphic
{
    public Color Top { get; set; } = Color.White;

    public Color Bottom { get; set; } = Color.Black;

    public float CornerRadius { get; set; }
}
