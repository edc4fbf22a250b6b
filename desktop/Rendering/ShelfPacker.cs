namespace Dumbwaiter.Desktop.Rendering;

/// <summary>
/// Places rectangles in rows ("shelves") inside a band of an atlas; rows grow downwards from
/// the band's top, or upwards from its bottom, so two packers can share one atlas.
/// </summary>
internal sealed class ShelfPacker(int width, int top, int bottom, bool fromBottom)
{
    private int _shelfStart = fromBottom ? bottom : top;
    private int _shelfHeight;
    private int _x;

    /// <summary>The other packer's current edge, so neither crosses into the other.</summary>
    public Func<int>? Limit { get; set; }

    /// <summary>The row edge reached so far (the far side of the current shelf).</summary>
    public int Edge => fromBottom ? _shelfStart - _shelfHeight : _shelfStart + _shelfHeight;

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > width)
        {
            return false;
        }

        if (_x + w > width)
        {
            _shelfStart = fromBottom ? _shelfStart - _shelfHeight : _shelfStart + _shelfHeight;
            _shelfHeight = 0;
            _x = 0;
        }

        int newHeight = Math.Max(_shelfHeight, h);
        int far = fromBottom ? _shelfStart - newHeight : _shelfStart + newHeight;
        int limit = Limit?.Invoke() ?? (fromBottom ? top : bottom);
        if (fromBottom ? far < Math.Max(top, limit) : far > Math.Min(bottom, limit))
        {
            return false;
        }

        x = _x;
        y = fromBottom ? _shelfStart - h : _shelfStart;
        _x += w;
        _shelfHeight = newHeight;
        return true;
    }

    public void Reset()
    {
        _shelfStart = fromBottom ? bottom : top;
        _shelfHeight = 0;
        _x = 0;
    }
}
