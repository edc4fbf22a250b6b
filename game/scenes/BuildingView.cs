using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Game.Scenes;

/// <summary>
/// Keeps the building filling the screen: the roof takes up what the floors and the lobby leave,
/// so a young restaurant stands on the ground instead of hanging from the top bar. When the
/// building grows while the player looks at the roof, the view shows the whole roof again, so
/// the floor shop stays in reach after each purchase.
/// </summary>
public sealed class BuildingView : Component
{
    public ScrollRect scroll = null!;
    public RectTransform building = null!;
    public RectTransform roof = null!;
    public VerticalLayoutGroup layout = null!;
    public float minRoofHeight = 300f;

    /// <summary>The sky behind the roof: its colours run from the top of the screen to the bottom, wherever the roof is.</summary>
    public Gradient? sky;
    public RectTransform? screen;

    private float _lastHeight;

    protected override void LateUpdate()
    {
        bool roofInView = RoofInView();
        float others = 0f;
        for (int i = 0; i < building.ChildCount; i++)
        {
            if (building.GetChild(i) is RectTransform child && child != roof && child.GameObject.ActiveSelf)
            {
                others += child.SizeDelta.Y;
            }
        }

        float viewport = scroll.RectTransform!.Rect.Height;
        float height = MathF.Max(minRoofHeight, viewport - others);
        if (roof.SizeDelta.Y != height)
        {
            roof.SizeDelta = roof.SizeDelta with { Y = height };
        }

        layout.LayoutNow();

        // Up to the whole roof, so the shop sits clear of the buttons over the building's top.
        float grown = building.SizeDelta.Y - _lastHeight;
        if (_lastHeight > 0f && grown > 0f && roofInView)
        {
            scroll.VerticalNormalizedPosition = 1f;
        }

        _lastHeight = building.SizeDelta.Y;
        if (sky is not null && screen is not null)
        {
            FitSky(sky, screen.WorldRect, roof.WorldRect);
        }
    }

    /// <summary>The sky covers the part of the roof on screen, coloured as one gradient over the whole screen would be there.</summary>
    private static void FitSky(Gradient sky, Rect whole, Rect roof)
    {
        float top = MathF.Min(roof.YMax, whole.YMax), bottom = MathF.Max(roof.Y, whole.Y);
        sky.Enabled = top > bottom;
        if (!sky.Enabled)
        {
            return;
        }

        sky.RectTransform!.Stretch(0f, bottom - roof.Y, 0f, roof.YMax - top);
        sky.Top = Color.Lerp(SceneKit.SkyTop, SceneKit.SkyBottom, (whole.YMax - top) / whole.Height);
        sky.Bottom = Color.Lerp(SceneKit.SkyTop, SceneKit.SkyBottom, (whole.YMax - bottom) / whole.Height);
    }

    private bool RoofInView()
    {
        Rect view = scroll.RectTransform!.WorldRect;
        Rect top = roof.WorldRect;
        return top.Y < view.YMax && top.YMax > view.Y;
    }
}
