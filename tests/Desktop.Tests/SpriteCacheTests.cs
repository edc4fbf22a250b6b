/*
 * Checks that warming the sprite cache moves painted pictures into the atlas and frees their pixel
 * arrays.
 */
using Dumbwaiter.Desktop.Rendering;

namespace Desktop.Tests;

public sealed class SpriteCacheTests
{
    [Fact]
    public void PaintedPicturesLetTheirPixelsGoOnceInTheAtlas()
    {
        PaintedPicture[] painted = PaintedPicture.PaintAll(["coin", "panel", "kitchen_bg_0"], []);
        // Four bytes a pixel, checked first so that the empty arrays after Warm mean something.
        Assert.All(painted, p => Assert.Equal(p.Width * p.Height * 4, p.Rgba.Length));
        using var atlas = new TextureAtlas();
        using var sprites = new SpriteCache(atlas);

        sprites.Warm(painted);

        Assert.All(painted, p => Assert.Empty(p.Rgba));
        Assert.Equal(3, sprites.Count);
        Assert.Equal((720, 280), ((int)sprites.Get("kitchen_bg_0").Width, (int)sprites.Get("kitchen_bg_0").Height));
        // The background alone needs 280 rows, so at most 300 means that the two others went
        // beside it, not below.
        Assert.InRange(atlas.Used.Pictures, 280, 300);
    }
}
