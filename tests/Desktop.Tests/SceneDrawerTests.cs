/*
 * Checks what SceneDrawer sends to a renderer, without drawing any pixels. Each test builds a
 * small scene on a HeadlessHost, steps it once, and passes a Recorder to SceneDrawer.Draw in place
 * of a real renderer. The Recorder notes the calls in order, so draw order, alpha, clipping, tint
 * and rectangle can be compared as plain values.
 */
using System.Globalization;
using System.Numerics;
using Desktop.Tests.Harness;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.Rendering;
using Dumbwaiter.Engine.UI;

namespace Desktop.Tests;

[Collection(EngineCollection.Name)]
public sealed class SceneDrawerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DrawsCanvasesBySortingOrderThenHierarchySkippingWhatIsOff()
    {
        // The canvas with the higher order is created first, so drawing in creation order would
        // fail the test.
        Transform top = NewCanvas("Top", 5);
        Transform bottom = NewCanvas("Bottom", 0);
        Picture(top, "TopImage");
        Picture(bottom, "First");
        Transform hidden = Picture(bottom, "Hidden").Transform;
        // Active itself, but under an inactive parent, so it must be skipped as well.
        Picture(hidden, "UnderHidden");
        hidden.GameObject.SetActive(false);
        // Only the component is switched off here; its object stays active.
        Picture(bottom, "Disabled").Enabled = false;
        Text label = new GameObject("Label", bottom).AddComponent<Text>();
        label.Content = "Hi";
        Figure cook = new GameObject("Cook", bottom).AddComponent<Figure>();
        _host.Step();

        // Within the lower canvas the image, text and figure come in the order they were added,
        // and the canvas with order 5 follows last.
        Assert.Equal(["image First", "text Label", "figure Cook", "image TopImage"], Record().Calls);
    }

    /// <summary>
    /// Group alphas multiply on the way down: 0.5 × 0.5 gives Quarter 0.25. A group that ignores
    /// its parents starts afresh, so Own gets 0.8 and not 0.2.
    /// </summary>
    [Fact]
    public void CarriesGroupAlphaDownAndClipsMaskedChildren()
    {
        Transform canvas = NewCanvas("Canvas", 0);
        GameObject faded = new("Faded", canvas);
        faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
        GameObject inner = new("Inner", faded.Transform);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Picture(inner.Transform, "Quarter");
        GameObject reset = new("Reset", inner.Transform);
        CanvasGroup own = reset.AddComponent<CanvasGroup>();
        own.Alpha = 0.8f;
        own.IgnoreParentGroups = true;
        Picture(reset.Transform, "Own");
        Image mask = Picture(canvas, "Mask");
        mask.RectTransform!.Place(Vector2.Zero, new Vector2(200, 100), new Vector2(10, 20));
        mask.GameObject.AddComponent<RectMask>();
        Picture(mask.Transform, "Clipped");
        _host.Step();

        Recorder r = Record();

        // The mask's own image is drawn before its clip is pushed; only its children fall between
        // push and pop. The clip is the mask's rectangle, 200x100 at 10,20. Mask is back at alpha
        // 1 because the faded group is its sibling, not its parent.
        Assert.Equal(["image Quarter 0.25", "image Own 0.8", "image Mask 1", "push 10,20 200x100", "image Clipped 1", "pop"], r.CallsWithDetail);
    }

    [Fact]
    public void DimsTheLookOfAButtonThatCannotBePressedAndShrinksAPressedOne()
    {
        Transform canvas = NewCanvas("Canvas", 0);
        Image look = Picture(canvas, "Look");
        look.RectTransform!.Place(Vector2.Zero, new Vector2(100, 50), new Vector2(0, 0));
        Button button = look.GameObject.AddComponent<Button>();
        button.TargetGraphic = look;
        button.Interactable = false;
        Image other = Picture(canvas, "Other");
        other.RectTransform!.Place(Vector2.Zero, new Vector2(100, 50), new Vector2(200, 0));
        other.GameObject.AddComponent<Button>().TargetGraphic = other;
        _host.Step();

        // Other spans 200 to 300 across and 0 to 50 down, so this point is its centre. The scene
        // is recorded straight after the tap, with no step in between, while the press still
        // shows.
        Assert.True(UiInput.Tap(new Vector2(250, 25)));
        Recorder r = Record();

        // States follow draw order: index 0 is the disabled Look, index 1 the pressed Other.
        Assert.Equal(button.DisabledTint, r.States[0].Tint);
        Assert.Equal(Color.White, r.States[1].Tint);
        Assert.Equal(100 * SceneDrawer.PressScale, r.States[1].Rect.Width, 3);
        // The press shrinks the image about its centre, so the centre stays where it was.
        Assert.Equal(new Vector2(250, 25), r.States[1].Rect.Center);
    }

    private static Transform NewCanvas(string name, int order)
    {
        var go = new GameObject(name, rect: true);
        go.AddComponent<Canvas>().SortingOrder = order;
        return go.Transform;
    }

    private static Image Picture(Transform parent, string name)
    {
        Image image = new GameObject(name, parent).AddComponent<Image>();
        image.Sprite = new Sprite("panel");
        return image;
    }

    private static Recorder Record()
    {
        var recorder = new Recorder();
        SceneDrawer.Draw(recorder);
        return recorder;
    }

    /// <summary>
    /// Draw calls go into all three lists, while clip calls go only into the two text lists. An
    /// index into States therefore counts draws alone and does not match an index into Calls once a
    /// mask is involved.
    /// </summary>
    private sealed class Recorder : IRenderer
    {
        public List<string> Calls { get; } = new();

        public List<string> CallsWithDetail { get; } = new();

        public List<DrawState> States { get; } = new();

        public void DrawImage(Image image, in DrawState state) => Add("image", image.Name, state);

        public void DrawGradient(Gradient gradient, in DrawState state) => Add("gradient", gradient.Name, state);

        public void DrawText(Text text, in DrawState state) => Add("text", text.Name, state);

        public void DrawFigure(Figure figure, in DrawState state) => Add("figure", figure.Name, state);

        public void PushClip(Rect rect)
        {
            Calls.Add("push");
            CallsWithDetail.Add(string.Create(CultureInfo.InvariantCulture, $"push {rect.X},{rect.Y} {rect.Width}x{rect.Height}"));
        }

        public void PopClip()
        {
            Calls.Add("pop");
            CallsWithDetail.Add("pop");
        }

        private void Add(string kind, string name, in DrawState state)
        {
            Calls.Add(kind + " " + name);
            // The invariant culture keeps 0.25 from becoming 0,25 on a machine with another
            // locale.
            CallsWithDetail.Add(string.Create(CultureInfo.InvariantCulture, $"{kind} {name} {state.Alpha}"));
            States.Add(state);
        }
    }
}
