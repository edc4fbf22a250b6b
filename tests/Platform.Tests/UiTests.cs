/*
 * Tests the UI layer on a canvas of 720 by 1280 units, whose centre is (360, 640) and whose y axis
 * points up. The constructor makes the canvas after the host has started, and each test hangs its
 * own objects below it or on a second canvas. Layout tests compare rectangles with worked numbers,
 * or with a freshly built copy that received the same change, which exposes stale results. Input
 * tests go through UiInput, or queue keys and pointer events that a host step then handles. Later
 * siblings and canvases with a higher sorting order lie on top, and several tests depend on that.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;

namespace Platform.Tests;

public sealed class UiTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host is already there when the
    /// canvas object is created.
    /// </summary>
    private readonly HeadlessHost _host = new(new HostOptions { RethrowExceptions = true });
    private readonly GameObject _canvas;

    public UiTests()
    {
        // The rect argument gives a root object a RectTransform. Children made under it get one
        // too, which the null-forgiving operators in the tests rely on.
        _canvas = new GameObject("Canvas", rect: true);
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    // parent 400×200 centred in the canvas; child rect in canvas space (x, y, w, h).
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> RectCases => new()
    {
        // Centred anchor, centred pivot.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(310, 615, 100, 50) },
        // Lower-left anchor and pivot, offset.
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 50), new Rect(170, 560, 50, 50) },
        // Upper-right anchor, pivot at its top-right corner.
        { Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(40, 30), new Rect(515, 705, 40, 30) },
        // Stretched with zero offsets fills the parent whatever the pivot.
        { Vector2.Zero, Vector2.One, new(0.2f, 0.8f), Vector2.Zero, Vector2.Zero, new Rect(160, 540, 400, 200) },
        // Stretched with insets: 10 left, 20 right, 30 bottom, 40 top.
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-5, -5), new(-30, -70), new Rect(170, 570, 370, 130) },
        // Stretched horizontally only, pinned to the top.
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 60), new Rect(160, 680, 400, 60) },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void RectanglesResolveFromAnchorsPivotAndOffsets(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Rect expected)
    {
        var parent = new GameObject("parent", _canvas.Transform).RectTransform!;
        // With its default centred anchors the parent covers x 160 to 560 and y 540 to 740 of the
        // canvas, and the expected rectangles are worked out from those edges.
        parent.SizeDelta = new Vector2(400, 200);
        var child = new GameObject("child", parent).RectTransform!;
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = anchored;
        child.SizeDelta = sizeDelta;

        // For the upper-right case the anchor is (560, 740), the offset of -5 moves the pivot to
        // (555, 735), and a 40 by 30 rectangle hanging from its top-right corner starts at (515,
        // 705). With stretched anchors SizeDelta is added to the anchored span, so 400 - 30 gives
        // the width of 370 in the case with insets.
        Rect actual = child.WorldRect;

        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    // A change up the chain after the rectangles were read; (outer, middle, inner, elsewhere).
    public static TheoryData<string, Action<RectTransform, RectTransform, RectTransform, RectTransform>> ChainChanges => new()
    {
        { "outer resized", (o, m, i, e) => o.SizeDelta = new Vector2(300, 90) },
        { "middle re-anchored", (o, m, i, e) => (m.AnchorMin, m.AnchorMax) = (new Vector2(0.1f, 0.2f), new Vector2(0.7f, 1f)) },
        { "middle pivot moved", (o, m, i, e) => m.Pivot = new Vector2(0f, 1f) },
        { "inner pivot moved", (o, m, i, e) => i.Pivot = new Vector2(1f, 0f) },
        { "inner moved elsewhere", (o, m, i, e) => i.SetParent(e) },
        { "middle moved elsewhere", (o, m, i, e) => m.SetParent(e) },
        { "middle stretched", (o, m, i, e) => m.Stretch(5, 6, 7, 8) },
    };

    [Theory]
    [MemberData(nameof(ChainChanges))]
    public void RectanglesFollowChangesUpTheChainAfterTheyWereRead(string what, Action<RectTransform, RectTransform, RectTransform, RectTransform> change)
    {
        // The text only names the case in the test results.
        _ = what;
        (RectTransform o, RectTransform m, RectTransform i, RectTransform e) BuildChain(string name)
        {
            var outer = new GameObject(name + "outer", _canvas.Transform).RectTransform!;
            outer.SizeDelta = new Vector2(400, 200);
            var middle = new GameObject(name + "middle", outer).RectTransform!;
            middle.AnchorMin = Vector2.Zero;
            middle.AnchorMax = new Vector2(0.5f, 1f);
            // The anchors span the left half of the outer rectangle, 200 by 200, and the negative
            // delta shrinks that to 180 by 190. A size that depends on the parent is what makes a
            // change further up visible here.
            middle.SizeDelta = new Vector2(-20, -10);
            var inner = new GameObject(name + "inner", middle).RectTransform!;
            inner.AnchorMin = new Vector2(0.25f, 0f);
            inner.AnchorMax = new Vector2(1f, 0.5f);
            inner.AnchoredPosition = new Vector2(3, 4);
            var elsewhere = new GameObject(name + "elsewhere", _canvas.Transform).RectTransform!;
            // Its size differs from that of both outer and middle, so moving a stretched child
            // here must change the child's rectangle.
            elsewhere.SizeDelta = new Vector2(640, 50);
            return (outer, middle, inner, elsewhere);
        }

        var read = BuildChain("read");
        // Reading the rectangles before the change is the point of the test: a value remembered
        // from this read and not refreshed would differ from the fresh chain below, which is first
        // read after its change.
        _ = (read.o.WorldRect, read.m.WorldRect, read.i.WorldRect, read.i.LocalPosition);
        change(read.o, read.m, read.i, read.e);

        var fresh = BuildChain("fresh");
        change(fresh.o, fresh.m, fresh.i, fresh.e);

        // Inner is compared as well as middle because it is the last link: a change to outer has
        // to pass through middle to reach it.
        Assert.Equal(fresh.i.WorldRect, read.i.WorldRect);
        Assert.Equal(fresh.i.LocalPosition, read.i.LocalPosition);
        Assert.Equal(fresh.m.WorldRect, read.m.WorldRect);
    }

    [Fact]
    public void OffsetsAndLocalPositionAgreeWithAnchoredPosition()
    {
        var child = new GameObject("child", _canvas.Transform).RectTransform!;
        child.Stretch(left: 10, bottom: 30, right: 20, top: 40);

        // Offsets are measured from the anchors to the matching corners, so insets on the right
        // and top come out negative: 20 and 40 become (-20, -40).
        Assert.Equal(new Vector2(10, 30), child.OffsetMin);
        Assert.Equal(new Vector2(-20, -40), child.OffsetMax);
        // Rect is relative to the pivot. The size is 720 - 30 by 1280 - 70, or 690 by 1210, and
        // with a centred pivot the lower-left corner lies at minus half of each.
        Assert.Equal(new Rect(-345, -605, 690, 1210), child.Rect);

        child.LocalPosition = new Vector3(0, 0, 0);
        // A local position of zero puts the pivot on the canvas centre, so the corner is at 360 -
        // 345 = 15 and 640 - 605 = 35. Before that, the uneven insets had it at (10, 30).
        Assert.Equal(new Rect(15, 35, 690, 1210), child.WorldRect);
    }

    // A change to a laid-out stack of four rows (the last one hidden); (group, rows).
    public static TheoryData<string, Action<VerticalLayoutGroup, RectTransform[]>> StackChanges => new()
    {
        { "row grown", (g, r) => r[1].SizeDelta = r[1].SizeDelta with { Y = 90 } },
        { "row hidden", (g, r) => r[1].GameObject.SetActive(false) },
        { "hidden row shown", (g, r) => r[3].GameObject.SetActive(true) },
        { "row moved by hand", (g, r) => r[2].AnchoredPosition = new Vector2(40, -500) },
        { "row placed by its local position", (g, r) => r[2].LocalPosition = new Vector3(7, 9, 0) },
        { "row re-anchored", (g, r) => (r[1].AnchorMin, r[1].Pivot) = (Vector2.Zero, Vector2.Zero) },
        { "row moved to the front", (g, r) => r[2].SetAsFirstSibling() },
        { "row destroyed", (g, r) => GameObject.Destroy(r[0].GameObject) },
        { "row added", (g, r) => new GameObject("added", g.RectTransform).RectTransform!.SizeDelta = new Vector2(10, 33) },
        { "row moved to another parent", (g, r) => r[1].SetParent(g.Transform.Parent) },
        { "spacing changed", (g, r) => g.Spacing = 12 },
        { "padding changed", (g, r) => (g.PaddingTop, g.PaddingLeft) = (30, 8) },
        { "stack resized by hand", (g, r) => g.RectTransform!.SizeDelta = new Vector2(300, 10) },
    };

    [Theory]
    [MemberData(nameof(StackChanges))]
    public void StackLaysOutAfterAChangeAsAFreshStackWould(string what, Action<VerticalLayoutGroup, RectTransform[]> change)
    {
        _ = what;
        (VerticalLayoutGroup group, RectTransform[] rows) BuildStack(string name)
        {
            var stack = new GameObject(name, _canvas.Transform);
            stack.RectTransform!.SizeDelta = new Vector2(400, 100);
            VerticalLayoutGroup layout = stack.AddComponent<VerticalLayoutGroup>();
            layout.Spacing = 5;
            layout.PaddingTop = 10;
            layout.PaddingBottom = 4;
            layout.FitContent = true;
            RectTransform[] made = new RectTransform[4];
            for (int i = 0; i < made.Length; i++)
            {
                made[i] = new GameObject(name + i, stack.RectTransform).RectTransform!;
                // The heights are 20, 30, 40 and 50, all different, so rows laid in the wrong
                // order or a hidden row that still takes up space cannot give the same rectangles
                // by chance.
                made[i].SizeDelta = new Vector2(50, 20 + (10 * i));
            }

            made[3].GameObject.SetActive(false);
            return (layout, made);
        }

        (VerticalLayoutGroup laid, RectTransform[] laidRows) = BuildStack("laid");
        // The first stack must be laid out before it is changed; otherwise both stacks would be
        // laid out for the first time with the change in place and the comparison would show
        // nothing.
        _host.Step(3);
        change(laid, laidRows);
        _host.Step();
        (VerticalLayoutGroup fresh, RectTransform[] freshRows) = BuildStack("fresh");
        // The fresh stack gets the same change before its first step, so its layout starts from
        // the changed state and serves as the expected result. Both hang at the same place on the
        // canvas, which lets their world rectangles be compared directly.
        change(fresh, freshRows);
        _host.Step(2);

        Assert.Equal(fresh.RectTransform!.SizeDelta, laid.RectTransform!.SizeDelta);
        // Equal counts come first, since the loop uses one index for both stacks. Matching by
        // index also checks the order of the siblings.
        Assert.Equal(fresh.Transform.ChildCount, laid.Transform.ChildCount);
        for (int i = 0; i < laid.Transform.ChildCount; i++)
        {
            // A hidden row keeps wherever it was last laid.
            var expected = (RectTransform)fresh.Transform.GetChild(i);
            var actual = (RectTransform)laid.Transform.GetChild(i);
            Assert.Equal(expected.GameObject.ActiveSelf, actual.GameObject.ActiveSelf);
            if (!actual.GameObject.ActiveSelf)
            {
                continue;
            }

            Assert.Equal(expected.WorldRect, actual.WorldRect);
            // The layout sets anchors and pivot as well as position, so a row re-anchored by hand
            // has to end up with the same ones as in the fresh stack.
            Assert.Equal((expected.AnchorMin, expected.AnchorMax, expected.Pivot), (actual.AnchorMin, actual.AnchorMax, actual.Pivot));
        }
    }

    /// <summary>
    /// Known tags vanish from the plain text and split it into runs: "Cost ", "100" and " cash"
    /// make three. A tag that is unknown or has a bad colour stays as ordinary text, yet in the
    /// last case the closing colour tag is still removed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", 1)]
    [InlineData("Cost <color=#FF0000FF>100</color> cash", "Cost 100 cash", 3)]
    [InlineData("<color=#00FF00>a<color=#0000FF>b</color>c</color>", "abc", 3)]
    [InlineData("a < b and <unknown> stays", "a < b and <unknown> stays", 1)]
    [InlineData("<b>bold</b> <color=#zzz>x</color>", "bold <color=#zzz>x", 2)]
    public void RichTextTagsBecomeRuns(string content, string plain, int runCount)
    {
        var text = new GameObject("t", _canvas.Transform).AddComponent<Text>();
        text.Content = content;

        Assert.Equal(plain, text.Plain);
        Assert.Equal(runCount, text.Runs.Count);
        // The lengths must add up to the plain text, so no character is lost between runs and no
        // tag characters are counted.
        Assert.Equal(plain.Length, text.Runs.Sum(r => r.Length));
    }

    [Fact]
    public void ColourRunsCarryTheirColourAndNestingRestoresTheOuter()
    {
        var text = new GameObject("t", _canvas.Transform).AddComponent<Text>();
        text.Content = "<color=#00FF00FF>a<color=#0000FFFF>b</color>c</color>d";

        Assert.Equal(Color.FromHex("#00FF00FF"), text.Runs[0].Color);
        Assert.Equal(Color.FromHex("#0000FFFF"), text.Runs[1].Color);
        // Closing the inner tag must return to the green of the outer one, not to no colour, so
        // open colours have to be tracked as a stack. The last letter lies outside both tags and
        // its run has no colour of its own.
        Assert.Equal(Color.FromHex("#00FF00FF"), text.Runs[2].Color);
        Assert.Null(text.Runs[3].Color);
    }

    [Fact]
    public void TapByNameReachesTheButtonUnlessSomethingCoversIt()
    {
        int clicks = 0;
        Button button = MakeButton("Buy", new Vector2(200, 100));
        button.OnClick.AddListener(() => clicks++);
        var label = new GameObject("Label", button.Transform).AddComponent<Text>();
        // The label lies on top of the button and can be hit itself, so the first tap succeeds
        // only if a hit on a child counts for the button above it.
        label.RaycastTarget = true;

        Assert.True(UiInput.TapButton("Buy"));
        Assert.Equal(1, clicks);

        // A full-screen blocker added later is drawn on top and takes the tap.
        var blocker = new GameObject("Blocker", _canvas.Transform);
        blocker.RectTransform!.Stretch();
        blocker.AddComponent<Image>();
        Assert.False(UiInput.TapButton("Buy"));
        Assert.Equal(1, clicks);

        // A group that lets taps through makes the blocker transparent to hit-testing.
        blocker.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // With the blocker now letting taps through, a refusal can only come from the button being
        // disabled. The final count of 2 confirms that this attempt did not click.
        button.Interactable = false;
        Assert.False(UiInput.TapButton("Buy"));
        button.Interactable = true;
        Assert.True(UiInput.TapButton("Buy"));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void BackKeyPressesTheTopDialogsCloseButtonUnlessSomethingCoversIt()
    {
        var closed = new List<string>();
        Button first = MakeButton("SettingsClose", new Vector2(80, 80));
        first.OnClick.AddListener(() => closed.Add("settings"));
        var top = new GameObject("Top", rect: true);
        // The dialog has a canvas of its own above the first one. Its button spans x 520 to 600
        // and the settings button 320 to 400, so they do not overlap and the sorting order alone
        // decides which one goes back.
        top.AddComponent<Canvas>().SortingOrder = 5;
        var dialog = new GameObject("ShopCloseButton", top.Transform);
        dialog.RectTransform!.SizeDelta = new Vector2(80, 80);
        dialog.RectTransform.AnchoredPosition = new Vector2(200, 0);
        dialog.AddComponent<Image>();
        dialog.AddComponent<Button>().OnClick.AddListener(() => closed.Add("shop"));

        Input.PressKey(KeyCode.Escape);
        // The key press is only queued, and the step handles it.
        _host.Step();
        Assert.Equal(new[] { "shop" }, closed);

        // With the top dialog gone the next one down goes back.
        top.SetActive(false);
        Input.PressKey(KeyCode.Escape);
        _host.Step();
        Assert.Equal(new[] { "shop", "settings" }, closed);

        // A confirmation without a close button on top: back does nothing.
        var confirm = new GameObject("Confirm", rect: true);
        confirm.AddComponent<Canvas>().SortingOrder = 9;
        // The stretched image covers the settings button, which is still active below. Back has to
        // give up here rather than press a button the player cannot reach.
        new GameObject("Blocker", confirm.Transform).AddComponent<Image>().RectTransform!.Stretch();
        Assert.False(UiInput.Back());
        Assert.Equal(2, closed.Count);
    }

    [Fact]
    public void HigherSortingCanvasWinsAndMaskedChildrenOutsideTheMaskAreNotHit()
    {
        // This button fills the whole canvas, so it is what a tap finds wherever nothing above
        // takes it.
        Button low = MakeButton("Low", new Vector2(720, 1280));
        var top = new GameObject("Top", rect: true);
        top.AddComponent<Canvas>().SortingOrder = 10;
        var viewport = new GameObject("Viewport", top.Transform);
        // The mask covers x 310 to 410 and y 590 to 690, while the 600 by 600 image inside it
        // reaches from y 340 to 940. The point (360, 900) is therefore on the image but outside
        // the mask, and the hit falls through to the lower canvas.
        viewport.RectTransform!.SizeDelta = new Vector2(100, 100);
        viewport.AddComponent<RectMask>();
        var inner = new GameObject("Inner", viewport.Transform);
        inner.RectTransform!.SizeDelta = new Vector2(600, 600);
        inner.AddComponent<Image>();

        Assert.Same(inner.GetComponent<Image>(), UiInput.Raycast(new Vector2(360, 640)));
        Assert.Same(low.GetComponent<Image>(), UiInput.Raycast(new Vector2(360, 900)));
    }

    [Fact]
    public void ScrollRectKeepsContentInsideItsBounds()
    {
        var view = new GameObject("View", _canvas.Transform);
        view.RectTransform!.SizeDelta = new Vector2(300, 400);
        // The image gives the drag something to hit; without it the pointer would find no target
        // inside the view.
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("Content", view.Transform).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        // With anchors and pivot at the top edge, an anchored y of 0 means that the content's top
        // lines up with the view's. Position 1 is that top and 0 is the bottom.
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        scroll.Content = content;

        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.True(UiInput.Drag(new Vector2(360, 640), new Vector2(0, 250)));
        // Content of 1000 in a view of 400 leaves 600 to scroll. Dragging up by 250 uses 250 / 600
        // of it, so the position falls from 1 to about 0.583.
        Assert.Equal(1f - (250f / 600f), scroll.VerticalNormalizedPosition, 3);
        // Only 350 units are left, so 5000 must stop at the bottom with the position at exactly 0.
        scroll.ScrollBy(new Vector2(0, 5000));
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        scroll.ResetPosition();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    // Pointer events as a host queues them: "down", "up", "move:DY" (canvas units from the
    // press), "|" ends a frame. The button sits inside a scrolling list.
    [Theory]
    [InlineData("down up |", 1, false)]
    [InlineData("down | | up |", 1, false)]
    [InlineData("down up down up down up |", 3, false)]
    [InlineData("down move:6 up |", 1, false)]
    [InlineData("down | move:60 | up |", 0, true)]
    [InlineData("down move:60 up |", 0, true)]
    [InlineData("up | move:60 |", 0, false)]
    [InlineData("down | up down up |", 2, false)]
    public void EveryQueuedPressAndReleaseTapsOnceAndAMovedPressDrags(string script, int expectedClicks, bool scrolled)
    {
        var view = new GameObject("View", _canvas.Transform);
        view.RectTransform!.SizeDelta = new Vector2(400, 600);
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("Content", view.Transform).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 2000);
        scroll.Content = content;
        // Starting halfway leaves room to scroll both ways, so a drag cannot be hidden by the
        // content already being at an end.
        scroll.VerticalNormalizedPosition = 0.5f;
        var item = new GameObject("Item", view.Transform);
        // The button reaches from y 490 to 790, so a press moved by 60 to y 700 is still over it.
        // The missing click in those cases comes from the drag, not from leaving the button.
        item.RectTransform!.SizeDelta = new Vector2(300, 300);
        item.AddComponent<Image>();
        int clicks = 0;
        item.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var at = new Vector2(360, 640);
        float before = scroll.VerticalNormalizedPosition;

        foreach (string token in script.Split(' '))
        {
            switch (token.Split(':'))
            {
                case ["down"]:
                    PointerInput.Press(at);
                    break;
                case ["up"]:
                    PointerInput.Release(at);
                    break;
                case ["move", string dy]:
                    // The offset counts from the fixed press point, not from the last move.
                    // Keeping it in "at" makes a later release happen where the pointer ended up.
                    at = new Vector2(360, 640 + float.Parse(dy, System.Globalization.CultureInfo.InvariantCulture));
                    PointerInput.Move(at);
                    break;
                // The "|" token lands here. Each script ends with one, because queued events wait
                // for a step before they have an effect; several presses queued ahead of one step
                // must still count separately.
                default:
                    _host.Step();
                    break;
            }
        }

        Assert.Equal(expectedClicks, clicks);
        // Content of 2000 in a view of 600 leaves 1400 to scroll, so a drag of 60 moves the
        // position by up to about 0.043, far above the 0.001 allowed for rounding. The move of 6
        // must stay a tap and not scroll at all.
        Assert.Equal(scrolled, MathF.Abs(scroll.VerticalNormalizedPosition - before) > 0.001f);
    }

    /// <summary>
    /// Makes a button centred on the shared canvas. The image is what hit-testing finds, so without
    /// it the button could not be tapped; a button made later covers earlier ones where they
    /// overlap.
    /// </summary>
    private Button MakeButton(string name, Vector2 size)
    {
        var go = new GameObject(name, _canvas.Transform);
        go.RectTransform!.SizeDelta = size;
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }
}
