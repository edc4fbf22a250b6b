/*
 * Checks the two decisions behind the kept backdrop. MayGoFirst is asked whether a frame's
 * backdrop pieces can be drawn ahead of everything else, judged by where their bounds overlap
 * earlier commands. HoldsPieces is asked whether the picture last marked by Drawn still matches
 * the pieces gathered since Begin. No window is needed, only a headless engine that lives as long
 * as the test.
 */
using Desktop.Tests.Harness;
using Dumbwaiter.Desktop.Rendering;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.Rendering;
using Dumbwaiter.Engine.UI;
using Rectangle = Raylib_cs.Rectangle;

namespace Desktop.Tests;

/// <summary>The kept backdrop stands in for its pieces only when drawing them first changes nothing, and only while none of them changed.</summary>
[Collection(EngineCollection.Name)]
public sealed class BackdropCacheTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Edges that only meet do not count as overlap. A wall at 0,0,600,200 covers y 0 to 200: a
    /// label drawn earlier at y 210 is clear of it, one at y 190 with height 20 reaches into it,
    /// and with height 0 covers nothing. Walls may overlap each other, as their own order stays.
    /// </summary>
    [Theory]
    [InlineData("wall 0,0,600,200 | label 10,10,50,20", true)]
    [InlineData("label 10,210,50,20 | wall 0,0,600,200", true)]
    [InlineData("label 10,190,50,20 | wall 0,0,600,200", false)]
    [InlineData("label 10,190,50,0 | wall 0,0,600,200", true)]
    [InlineData("wall 0,0,600,200 | wall 0,100,600,200 | label 0,0,600,400", true)]
    [InlineData("wall 0,0,600,200 | label 0,200,600,5 | wall 0,200,600,200", false)]
    [InlineData("label 0,0,600,200 | wall 0,200,600,200", true)]
    public void PiecesGoFirstOnlyWhenNothingBeforeThemTouchesThem(string frame, bool mayGoFirst)
    {
        DrawCommand[] commands = frame.Split(" | ").Select(Command).ToArray();

        Assert.Equal(mayGoFirst, BackdropCache.MayGoFirst(commands));
    }

    [Fact]
    public void AnyChangedPieceOrScaleCallsForANewPicture()
    {
        var cache = new BackdropCache();
        Image wall = new GameObject("Wall", rect: true).AddComponent<Image>();
        wall.Sprite = new Sprite("kitchen_bg_0", 570f, 200f);
        var at = new DrawState(new Rect(150, 0, 570, 200), 1f, 0f, Color.White);
        var clip = new Rectangle(0, 0, 720, 1280);
        var piece = new DrawCommand { Kind = DrawKind.Image, Item = wall, State = at, Backdrop = true };

        cache.Begin();
        cache.Add(piece, clip);
        Assert.False(cache.HoldsPieces(1f));
        cache.Drawn(1f);

        Assert.True(Again(piece, clip), "the same frame again");
        Assert.False(Again(piece with { State = at with { Rect = new Rect(150, 20, 570, 200) } }, clip), "scrolled");
        Assert.False(Again(piece, new Rectangle(0, 0, 720, 1000)), "clipped otherwise");
        // The command still holds the same Image object, so the cache has to notice the sprite
        // changing inside it.
        wall.Sprite = new Sprite("kitchen_bg_1", 570f, 200f);
        Assert.False(Again(piece, clip), "another picture");
        cache.Drawn(1f);
        Assert.True(Again(piece, clip), "drawn again with it");
        Assert.False(cache.HoldsPieces(2f), "at another scale");
        cache.Begin();
        Assert.False(cache.HoldsPieces(1f), "no pieces");
        cache.Add(piece, clip);
        cache.Drawn(1f);
        cache.Invalidate();
        Assert.False(Again(piece, clip), "forgotten");

        // Replays one frame up to the question and leaves out Drawn, so the caller decides when
        // the new pieces become the kept picture.
        bool Again(DrawCommand command, Rectangle c)
        {
            cache.Begin();
            cache.Add(command, c);
            return cache.HoldsPieces(1f);
        }
    }

    private static DrawCommand Command(string text)
    {
        // The format is kind, one space, then x,y,width,height without spaces. A wall becomes a
        // backdrop image, any other word a plain text command.
        string[] parts = text.Split(' ');
        float[] r = parts[1].Split(',').Select(float.Parse).ToArray();
        bool wall = parts[0] == "wall";
        return new DrawCommand { Kind = wall ? DrawKind.Image : DrawKind.Text, Backdrop = wall, Bounds = new Rectangle(r[0], r[1], r[2], r[3]) };
    }
}
