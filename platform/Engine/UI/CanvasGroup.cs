namespace Dumbwaiter.Engine.UI;

/// <summary>Fades a subtree and decides whether it takes taps.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips the drawing and the hit-testing of its children to its own rectangle.</summary>
public sealed class RectMask : Component
{
}
