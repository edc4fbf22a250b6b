using System.Numerics;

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

    private static readonly List<Canvas> s_all = new();
    private static readonly List<Canvas> s_sorted = new();
    private static bool s_dirty;
    private int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            s_dirty = true;
        }
    }

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>Live canvases on active objects, lowest sorting order first (stable by creation).</summary>
    public static IReadOnlyList<Canvas> Sorted
    {
        get
        {
            if (s_dirty)
            {
                s_sorted.Clear();
                s_sorted.AddRange(s_all);
                InsertionSort(s_sorted);
                s_dirty = false;
            }

            return s_sorted;
        }
    }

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
        s_all.Add(this);
        s_dirty = true;
    }

    protected override void OnDisable()
    {
        s_all.Remove(this);
        s_dirty = true;
    }

    internal static void ResetAll()
    {
        s_all.Clear();
        s_sorted.Clear();
        s_dirty = false;
    }

    private static void InsertionSort(List<Canvas> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Canvas item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j]._sortingOrder > item._sortingOrder)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }
}

internal static class CanvasLookup
{
    public static Canvas? GetComponentInParentExcludingSelf(this GameObject go) =>
        go.Transform.Parent?.GameObject.GetComponentInParent<Canvas>();
}
