namespace Dumbwaiter.Desktop.Rendering;

/// <summary>
/// Places rectangles of mixed sizes downwards from the top of an atlas, each as high up (then as
/// far left) as it fits under what is already placed: tall and short pictures share rows that a
/// row-by-row packer would leave half empty.
/// </summary>
internal sealed class SkylinePacker(int width)
{
    // Where the used area ends below each run of columns, left to right, covering the whole width.
    private readonly List<(int X, int Width, int Y)> _skyline = [(0, width, 0)];

    /// <summary>How far down rectangles may reach (the other packer's edge); unbounded when null.</summary>
    public Func<int>? Limit { get; set; }

    /// <summary>The lowest row used so far.</summary>
    public int Edge { get; private set; }

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        int best = -1, bestY = int.MaxValue;
        for (int i = 0; i < _skyline.Count; i++)
        {
            int left = _skyline[i].X;
            if (left + w > width)
            {
                break;
            }

            int top = 0;
            for (int j = i; j < _skyline.Count && _skyline[j].X < left + w; j++)
            {
                top = Math.Max(top, _skyline[j].Y);
            }

            if (top < bestY)
            {
                best = i;
                bestY = top;
            }
        }

        if (best < 0 || bestY + h > (Limit?.Invoke() ?? int.MaxValue))
        {
            return false;
        }

        x = _skyline[best].X;
        y = bestY;
        Raise(x, w, y + h);
        Edge = Math.Max(Edge, y + h);
        return true;
    }

    /// <summary>Columns [x, x + w) now end at <paramref name="bottom"/>.</summary>
    private void Raise(int x, int w, int bottom)
    {
        var next = new List<(int X, int Width, int Y)>(_skyline.Count + 2);
        foreach ((int sx, int sw, int sy) in _skyline)
        {
            int end = sx + sw;
            if (end <= x || sx >= x + w)
            {
                next.Add((sx, sw, sy));
                continue;
            }

            if (sx < x)
            {
                next.Add((sx, x - sx, sy));
            }

            if (sx <= x)
            {
                next.Add((x, w, bottom));
            }

            if (end > x + w)
            {
                next.Add((x + w, end - (x + w), sy));
            }
        }

        // Neighbours at the same height merge, so the list stays short.
        _skyline.Clear();
        foreach ((int X, int Width, int Y) segment in next)
        {
            if (_skyline.Count > 0 && _skyline[^1].Y == segment.Y)
            {
                (int X, int Width, int Y) last = _skyline[^1];
                _skyline[^1] = (last.X, last.Width + segment.Width, last.Y);
            }
            else
            {
                _skyline.Add(segment);
            }
        }
    }
}
