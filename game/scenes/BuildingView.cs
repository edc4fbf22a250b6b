using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Game.Scenes;

/// <summary>
/// Keeps the building filling the screen: the roof takes up what the floors and the lobby leave,
/// so a young restaurant stands on the ground instead of hanging from the top bar.
/// </summary>
public sealed class BuildingView : Component
{
    public ScrollRect scroll = null!;
    public RectTransform building = null!;
    public RectTransform roof = null!;
    public VerticalLayoutGroup layout = null!;
    public float minRoofHeight = 300f;

    protected override void LateUpdate()
    {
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
    }
}
