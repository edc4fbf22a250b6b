/*
 * Checks which parts of a kept frame get drawn again after its draws change. Each frame is written
 * as a short string that the Frame helper turns into draw commands, lists between Begin and Find,
 * and answers with true for a partial redraw or false for a whole one. Drawn then makes the listed
 * frame the kept one, so a test lists a frame, calls Drawn, and lists the next to compare the two.
 * The items dictionary carries the same components from frame to frame.
 */
using Desktop.Tests.Harness;
using Dumbwaiter.Desktop.Rendering;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.Rendering;
using Dumbwaiter.Engine.UI;
using Rectangle = Raylib_cs.Rectangle;

namespace Desktop.Tests;

/// <summary>A kept frame is drawn again where a draw changed, where it was and where it is, and wherever a figure is; whole when its draws differ or most of it changed.</summary>
[Collection(EngineCollection.Name)]
public sealed class FrameDamageTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test and each data row, so each gets a host of its own
    /// and disposes it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Expected rectangles are the bounds grown by one pixel on each side and cut to the 720x1280
    /// frame. A label moved from x 10 to x 30 covers 10 to 80, which gives one rectangle from 9, 72
    /// wide; a cook at 700,1250 keeps only 21x31.
    /// </summary>
    public static TheoryData<string, string, string> Frames => new()
    {
        // kept frame | this frame | the rectangles drawn again ("whole": all of it)
        { "label 10,10,50,20", "label 10,10,50,20", "" },
        { "label 10,10,50,20", "label 100,10,50,20", "9,9,52,22 99,9,52,22" },
        { "label 10,10,50,20", "label 30,10,50,20", "9,9,72,22" },
        { "label 10,10.5,50,20 | label 300,300,10,10", "label 10,10.5,50,20 | label 300,300,10,12", "299,299,12,14" },
        { "cook 200,400,60,120", "cook 200,400,60,120", "199,399,62,122" },
        { "label 10,10,50,20 | cook 700,1250,60,120", "label 10,10,50,20 | cook 700,1250,60,120", "699,1249,21,31" },
        { "cook 0,0,100,100 | cook 98,98,100,100", "cook 0,0,100,100 | cook 98,98,100,100", "0,0,101,101 97,97,102,102" },
        { "label 10,10,50,20", "label 10,10,50,20 | label 10,40,50,20", "whole" },
        { "label 10,10,50,20", "cook 10,10,50,20", "whole" },
        { "clip 0,0,720,600 | label 10,10,50,20", "clip 0,0,720,500 | label 10,10,50,20", "whole" },
        { "label 0,0,720,700", "label 0,10,720,700", "whole" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void TheChangedRectanglesAreDrawnAgain(string kept, string now, string dirty)
    {
        var damage = new FrameDamage();
        var items = new Dictionary<int, Component>();
        Assert.False(Frame(damage, kept, items), "nothing kept yet");
        damage.Drawn(720, 1280, 1f);

        bool partial = Frame(damage, now, items);

        // Sorted by X, so the expected text does not depend on the order in which the rectangles
        // are found.
        Assert.Equal(dirty, partial ? string.Join(" ", damage.Dirty.OrderBy(r => r.X).Select(Text)) : "whole");
        Assert.False(partial && damage.Find(720, 1280, 2f), "at another scale");
    }

    [Fact]
    public void PastTheMostRectanglesTheFrameIsDrawnWhole()
    {
        var damage = new FrameDamage();
        var items = new Dictionary<int, Component>();
        // Twelve 10x10 cooks to a row, 60 apart both ways, so their grown rectangles never touch
        // or merge and the count stays exact.
        string Cooks(int count) => string.Join(" | ", Enumerable.Range(0, count).Select(i => $"cook {i % 12 * 60},{i / 12 * 60},10,10"));
        Frame(damage, Cooks(FrameDamage.MostRectangles + 1), items);
        damage.Drawn(720, 1280, 1f);
        Assert.False(Frame(damage, Cooks(FrameDamage.MostRectangles + 1), items));

        damage = new FrameDamage();
        Frame(damage, Cooks(FrameDamage.MostRectangles), items);
        damage.Drawn(720, 1280, 1f);
        Assert.True(Frame(damage, Cooks(FrameDamage.MostRectangles), items));
        Assert.Equal(FrameDamage.MostRectangles, damage.Dirty.Count);
        damage.Invalidate();
        Assert.False(Frame(damage, Cooks(FrameDamage.MostRectangles), items), "forgotten");
    }

    /// <summary>Lists the frame's draws (the n-th of a kind is the same object in every frame) and asks what to draw again.</summary>
    private static bool Frame(FrameDamage damage, string frame, Dictionary<int, Component> items)
    {
        damage.Begin();
        int n = 0;
        foreach (string part in frame.Split(" | "))
        {
            string[] words = part.Split(' ');
            float[] r = words[1].Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var bounds = new Rectangle(r[0], r[1], r[2], r[3]);
            // The key joins the draw's place in the frame with the length of its word: a label
            // first gives 5, a cook first 4, a label second 15. A label and a cook at one place
            // thus get different items.
            int key = (n++ * 10) + words[0].Length;
            DrawCommand command = words[0] switch
            {
                "clip" => new DrawCommand { Kind = DrawKind.PushClip, Clip = bounds },
                "cook" => new DrawCommand { Kind = DrawKind.Figure, Item = Item<Figure>(items, key), Bounds = bounds },
                _ => new DrawCommand { Kind = DrawKind.Text, Item = Item<Text>(items, key), Bounds = bounds },
            };
            damage.Add(command);
        }

        return damage.Find(720, 1280, 1f);
    }

    /// <summary>
    /// Creates the component on first use and returns that same object for the key afterwards. The
    /// cast needs a key to stay with one component type.
    /// </summary>
    private static T Item<T>(Dictionary<int, Component> items, int key)
        where T : Component, new()
    {
        if (!items.TryGetValue(key, out Component? item))
        {
            item = new GameObject("Item" + key, rect: true).AddComponent<T>();
            items[key] = item;
        }

        return (T)item;
    }

    private static string Text(Rectangle r) => FormattableString.Invariant($"{r.X},{r.Y},{r.Width},{r.Height}");
}
