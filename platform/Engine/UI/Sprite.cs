namespace Dumbwaiter.Engine.UI;

/// <summary>A named picture; the host's art kit draws it by name. Size is its native size in pixels.</summary>
public sealed record Sprite(string Name, float Width = 100f, float Height = 100f)
{
    /// <summary>Nine-slice border in pixels (left, bottom, right, top) for sliced images.</summary>
    public System.Numerics.Vector4 Border { get; init; }

    public override string ToString() => Name;
}
