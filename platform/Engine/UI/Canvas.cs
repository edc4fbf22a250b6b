using System.Numerics;
using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Engine.UI;

/// <summary>
/// A screen-overlay root: its rectangle is the reference resolution (720×1280, y up), which the
/// window scales to fit. Canvases draw in <see cref="SortingOrder"/>, each in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The canvas every screen is laid out on, in canvas units.</summary>
    public const int ReferenceWidth = 720;

    public const int ReferenceHeight = 1280;

    public static readonly Vector2 DefaultReferenceResolution = new(ReferenceWidth, ReferenceHeight);

    private CanvasRegistry? _registry;
    private int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            (_registry ?? EngineContext.Current.Canvases).Changed();
        }
    }

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>The current game's live canvases on active objects, lowest sorting order first (stable by creation).</summary>
    public static IReadOnlyList<Canvas> Sorted => EngineContext.Current.Canvases.Sorted;

    public bool IsRoot => Transform.Parent is null || GameObject.GetComponentInParentExcludingSelf() is null;

    protected override void Awake()
    {
        if (RectTransform is { } rect)
        {
            // Any canvas with no canvas above it is a screen root, also under a plain holder object.
            if (Transform.Parent is null || GameObject.GetComponentInParentExcludingSelf() is null)
            {
                rect.FixedSize = ReferenceResolution;
                rect.Pivot = new Vector2(0.5f, 0.5f);
                rect.LocalPosition = new Vector3(ReferenceResolution.X / 2f, ReferenceResolution.Y / 2f, 0f);
            }
        }
    }

    protected override void OnEnable()
    {
        // Kept, so the canvas leaves the registry of the game it joined.
        _registry = EngineContext.Current.Canvases;
        _registry.Add(this);
    }

    protected override void OnDisable()
    {
        _registry?.Remove(this);
    }
}

internal static class CanvasLookup
{
    public static Canvas? GetComponentInParentExcludingSelf(this GameObject go) =>
        go.Transform.Parent?.GameObject.GetComponentInParent<Canvas>();
}
