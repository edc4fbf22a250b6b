/*
 * Places a rectangle's children one after another by rewriting their anchors, pivots and positions
 * on every pass. LayoutNow holds the whole algorithm, and the two sealed subclasses only choose
 * the axis. Sizes along the stacking axis are read from the children, while positions and,
 * optionally, cross-axis sizes are overwritten, so values set by hand last only until the next
 * pass.
 */
using System.Numerics;

namespace Dumbwaiter.Engine.UI;

/// <summary>
/// Stacks the active children from the top (vertical) or from the left (horizontal), with
/// padding and spacing; optionally grows this rectangle to fit them. Runs in LateUpdate and on
/// <see cref="LayoutNow"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    /// <summary>Children fill the cross axis.</summary>
    public bool ControlChildCrossSize { get; set; } = true;

    /// <summary>This rectangle's size along the stacking axis follows the children.</summary>
    public bool FitContent { get; set; }

    protected abstract bool IsVertical { get; }

    public void LayoutNow()
    {
        if (RectTransform is not { } self)
        {
            return;
        }

        // Distance from the leading edge to the next child. With PaddingTop 10, Spacing 5 and
        // heights 40 and 60, the children land at y -10 and -55 and the cursor ends at 115.
        float cursor = IsVertical ? PaddingTop : PaddingLeft;
        bool first = true;
        for (int i = 0; i < self.ChildCount; i++)
        {
            // Skipped children take neither room nor spacing, which is why a flag, not the index,
            // tells the first placed child.
            if (self.GetChild(i) is not RectTransform child || !child.GameObject.ActiveSelf || !child.GameObject.IsAlive)
            {
                continue;
            }

            if (!first)
            {
                cursor += Spacing;
            }

            first = false;
            if (IsVertical)
            {
                float height = child.SizeDelta.Y;
                if (ControlChildCrossSize)
                {
                    child.AnchorMin = new Vector2(0f, 1f);
                    child.AnchorMax = new Vector2(1f, 1f);
                    // The anchors stretch across the parent, so the width is an inset: paddings of
                    // 20 left and 10 right give -30, and the centre moves right by 5 to leave
                    // exactly those margins.
                    child.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), height);
                    child.Pivot = new Vector2(0.5f, 1f);
                    child.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) / 2f, -cursor);
                }
                else
                {
                    // Cross-axis padding plays no part here; the child keeps its width and is
                    // centred.
                    child.AnchorMin = new Vector2(0.5f, 1f);
                    child.AnchorMax = new Vector2(0.5f, 1f);
                    child.Pivot = new Vector2(0.5f, 1f);
                    child.AnchoredPosition = new Vector2(0f, -cursor);
                }

                cursor += height;
            }
            else
            {
                float width = child.SizeDelta.X;
                if (ControlChildCrossSize)
                {
                    child.AnchorMin = new Vector2(0f, 0f);
                    child.AnchorMax = new Vector2(0f, 1f);
                    child.SizeDelta = new Vector2(width, -(PaddingTop + PaddingBottom));
                    child.Pivot = new Vector2(0f, 0.5f);
                    // Y points up, so a larger top padding pushes the centre down.
                    child.AnchoredPosition = new Vector2(cursor, (PaddingBottom - PaddingTop) / 2f);
                }
                else
                {
                    child.AnchorMin = new Vector2(0f, 0.5f);
                    child.AnchorMax = new Vector2(0f, 0.5f);
                    child.Pivot = new Vector2(0f, 0.5f);
                    child.AnchoredPosition = new Vector2(cursor, 0f);
                }

                cursor += width;
            }
        }

        if (FitContent)
        {
            // Trailing padding matters only here. With no placed children the size is just the two
            // paddings.
            cursor += IsVertical ? PaddingBottom : PaddingRight;
            self.SizeDelta = IsVertical ? self.SizeDelta with { Y = cursor } : self.SizeDelta with { X = cursor };
        }
    }

    protected override void LateUpdate() => LayoutNow();
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}
