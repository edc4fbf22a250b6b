namespace Dumbwaiter.Desktop.Art;

/// <summary>Nine-slice borders in texture pixels; zero means the picture only stretches.</summary>
internal readonly record struct SliceBorder(int Left, int Top, int Right, int Bottom)
{
    public static SliceBorder None => default;

    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;

    public static SliceBorder All(int size) => new(size, size, size, size);
}
