namespace Dumbwaiter.Desktop.Rendering;

/// <summary>What a <see cref="DrawCommand"/> does.</summary>
internal enum DrawKind
{
    Image,
    Gradient,
    Text,
    Figure,
    PushClip,
    PopClip,
}
