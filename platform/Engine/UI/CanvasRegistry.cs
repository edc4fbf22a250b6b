namespace Dumbwaiter.Engine.UI;

/// <summary>One game's live canvases, sorted for drawing and hit-testing when one was added, removed or reordered.</summary>
public sealed class CanvasRegistry
{
    private readonly List<Canvas> _all = new();
    private readonly List<Canvas> _sorted = new();
    private bool _dirty;

    /// <summary>Live canvases on active objects, lowest sorting order first (stable by creation).</summary>
    public IReadOnlyList<Canvas> Sorted
    {
        get
        {
            if (_dirty)
            {
                _sorted.Clear();
                _sorted.AddRange(_all);
                InsertionSort(_sorted);
                _dirty = false;
            }

            return _sorted;
        }
    }

    internal void Add(Canvas canvas)
    {
        _all.Add(canvas);
        _dirty = true;
    }

    internal void Remove(Canvas canvas)
    {
        _all.Remove(canvas);
        _dirty = true;
    }

    internal void Changed() => _dirty = true;

    private static void InsertionSort(List<Canvas> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Canvas item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortingOrder > item.SortingOrder)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }
}
