/*
 * Checks that the packer places rectangles without overlap, wastes few rows and respects its width
 * and height limits.
 */
using Dumbwaiter.Desktop.Rendering;

namespace Desktop.Tests;

public sealed class SkylinePackerTests
{
    // The start's pictures in kind: a tall shaft, wide scenery, a logo and many icons.
    private static readonly (int W, int H)[] s_pictures =
    [
        (176, 528), (736, 416), (736, 296), (736, 296), (736, 296), (736, 296), (736, 296), (272, 272),
        (186, 216), (176, 176), (196, 156), .. Enumerable.Repeat((144, 144), 44),
    ];

    [Fact]
    public void MixedPicturesShareRowsWithoutOverlapping()
    {
        var packer = new SkylinePacker(4096);
        var placed = new List<(int X, int Y, int W, int H)>();
        foreach ((int w, int h) in s_pictures)
        {
            Assert.True(packer.TryPlace(w, h, out int x, out int y));
            placed.Add((x, y, w, h));
        }

        // Edge is the lowest row reached so far, so no picture may end below it.
        Assert.All(placed, a => Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= 4096 && a.Y + a.H <= packer.Edge));
        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = i + 1; j < placed.Count; j++)
            {
                (int X, int Y, int W, int H) a = placed[i], b = placed[j];
                // Two rectangles are apart if one ends before the other starts on either axis.
                // Sharing an edge is allowed, as the far side is exclusive.
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        }

        // Row by row these took 1084 rows: the shaft's row left most of its height empty.
        int area = s_pictures.Sum(p => p.W * p.H);
        // The 55 pictures cover 2,576,480 pixels, which is 629 full rows of 4096. No packing can
        // be lower, and 800 is the most waste accepted.
        Assert.InRange(packer.Edge, area / 4096, 800);
    }

    [Fact]
    public void NothingIsPlacedPastTheLimit()
    {
        var packer = new SkylinePacker(1024) { Limit = () => 300 };

        // This fills rows 0 to 199 over the whole width. A height of 101 would then reach 301 and
        // is refused, while 100 ends exactly at the limit of 300.
        Assert.True(packer.TryPlace(1024, 200, out _, out _));
        Assert.False(packer.TryPlace(600, 101, out _, out _));
        Assert.True(packer.TryPlace(600, 100, out int x, out int y));
        // The refused picture took no space: the next one starts right under the first.
        Assert.Equal((0, 200), (x, y));
        // One pixel wider than the packer can never fit, whatever the height.
        Assert.False(packer.TryPlace(1025, 1, out _, out _));
        Assert.Equal(300, packer.Edge);
    }
}
