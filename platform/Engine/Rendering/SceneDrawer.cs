/*
 * Turns the live canvases into an ordered run of renderer calls. Draw starts one DrawTree
 * recursion per root canvas, and a nested canvas is reached only through its root's tree. Each
 * node first reads its components for alpha, press and clip, then draws its own graphics, then its
 * children. Alpha and press travel down as value parameters, so a change reaches that node and its
 * descendants but not its siblings.
 */
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Engine.Rendering;

/// <summary>
/// Walks the live canvases in sorting order, each in hierarchy order, and hands every active
/// graphic and figure to a renderer. Inactive subtrees are skipped, canvas-group alpha is carried
/// down, a <see cref="RectMask"/> clips its children, and a button pressed a moment ago shrinks
/// a little so a tap is seen. Allocates nothing.
/// </summary>
public static class SceneDrawer
{
    /// <summary>Frames a pressed button stays pushed in.</summary>
    public const int PressFrames = 6;

    /// <summary>Size of a pushed-in button relative to its rest size.</summary>
    public const float PressScale = 0.94f;

    public static void Draw(IRenderer renderer)
    {
        IReadOnlyList<Canvas> canvases = Canvas.Sorted;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRoot)
            {
                DrawTree(renderer, canvas.Transform, 1f, default);
            }
        }
    }

    private static void DrawTree(IRenderer renderer, Transform transform, float alpha, Press press)
    {
        GameObject go = transform.GameObject;
        if (!go.ActiveSelf || !go.IsAlive)
        {
            return;
        }

        // Settled in a separate pass before drawing, so a group or button listed after an image
        // still affects that image.
        IReadOnlyList<Component> components = go.Components;
        bool clip = false;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.Enabled)
            {
                continue;
            }

            switch (c)
            {
                case CanvasGroup group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                // PressedFrame starts at -100, so an unpressed button fails this test even at
                // frame 0 (0 + 100 is not below 6). Pressed at frame 50, it is drawn small in
                // frames 50 to 55.
                case Button button when Time.FrameCount - button.PressedFrame < PressFrames && go.RectTransform is { } rect:
                    press = new Press(rect.WorldRect.Center, PressScale);
                    break;
                case RectMask when go.RectTransform is not null:
                    clip = true;
                    break;
            }
        }

        if (alpha <= 0f)
        {
            return;
        }

        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.Enabled || c is not (Graphic or Figure))
            {
                continue;
            }

            var state = new DrawState(press.Apply(RectOf(transform)), alpha, transform.WorldRotationZ, TintOf(c));
            switch (c)
            {
                case Image image:
                    renderer.DrawImage(image, state);
                    break;
                case Text text:
                    renderer.DrawText(text, state);
                    break;
                case Gradient gradient:
                    renderer.DrawGradient(gradient, state);
                    break;
                case Figure figure:
                    renderer.DrawFigure(figure, state);
                    break;
            }
        }

        // Pushed after this object's own graphics, so the mask limits only its children; the early
        // returns above come before it, which keeps pushes and pops paired.
        if (clip)
        {
            renderer.PushClip(press.Apply(go.RectTransform!.WorldRect));
        }

        for (int i = 0; i < transform.ChildCount; i++)
        {
            DrawTree(renderer, transform.GetChild(i), alpha, press);
        }

        if (clip)
        {
            renderer.PopClip();
        }
    }

    private static Rect RectOf(Transform transform)
    {
        if (transform is RectTransform rect)
        {
            return rect.WorldRect;
        }

        System.Numerics.Vector3 p = transform.Position;
        return new Rect(p.X, p.Y, 0f, 0f);
    }

    /// <summary>
    /// The nearest button at or above the graphic decides alone: the search ends there even if that
    /// button targets another graphic.
    /// </summary>
    private static Color TintOf(Component c)
    {
        // The look of a button that cannot be pressed is dimmed.
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            Button? button = t.GameObject.GetComponent<Button>();
            if (button is not null)
            {
                return button.TargetGraphic == c && !button.IsInteractable ? button.DisabledTint : Color.White;
            }
        }

        return Color.White;
    }

    private readonly record struct Press(System.Numerics.Vector2 Centre, float Scale)
    {
        public Rect Apply(Rect r)
        {
            // Scale 0 comes from the default value Draw passes in and means no press; without this
            // test such rectangles would collapse to a point.
            if (Scale == 0f || Scale == 1f)
            {
                return r;
            }

            // Moves the corner towards the centre: with Centre.X 100, X 50 and width 100, the
            // result starts at 53 and is 94 wide, so it stays centred.
            float x = Centre.X + ((r.X - Centre.X) * Scale);
            float y = Centre.Y + ((r.Y - Centre.Y) * Scale);
            return new Rect(x, y, r.Width * Scale, r.Height * Scale);
        }
    }
}
