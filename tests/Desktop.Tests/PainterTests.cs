/*
 * Checks which rectangles the painter counts as wholly outside the frame.
 */
using Dumbwaiter.Desktop.Rendering;
using Raylib_cs;

namespace Desktop.Tests;

public sealed class PainterTests
{
    [Theory]
    [InlineData(10, 10, 50, 50, false)]
    [InlineData(-40, -40, 50, 50, false)]
    [InlineData(690, 1250, 60, 60, false)]
    [InlineData(-50, 100, 50, 50, true)]
    [InlineData(720, 100, 50, 50, true)]
    [InlineData(100, -30, 50, 30, true)]
    [InlineData(100, 1280, 50, 30, true)]
    [InlineData(100, 3000, 570, 200, true)]
    public void WhatLiesOutsideTheFrameIsHidden(float x, float y, float width, float height, bool hidden)
    {
        var painter = new Painter();
        painter.BeginFrame(new DrawArea(140, 60, 720, 1280, 1400));

        // Coordinates count from the area's own corner, so its 140, 60 offset plays no part.
        // Touching an edge is still hidden (-50 + 50 = 0), while a rectangle from 690 to 750 shows
        // its first 30 units.
        Assert.Equal(hidden, painter.IsHidden(new Rectangle(x, y, width, height)));
    }
}
