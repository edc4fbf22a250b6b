using System.Numerics;

namespace Dumbwaiter.Engine.UI;

/// <summary>
/// Stacks the active children from the top (vertical) or from the left (horizontal), with
/// padding and spacing; optionally grows this rectangle to fit them. Runs in LateUpdate and on
/// <see cref="LayoutNow"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    private float _spacing;
    private float _paddingLeft;
    private float _paddingRight;
    private float _paddingTop;
    private float _paddingBottom;
    private bool _controlChildCrossSize = true;
    private bool _fitContent;

    // The version of the rectangle when it was last laid out; laying out again with nothing
    // changed would write the same values, so it is skipped.
    private int _laidVersion;
    private bool _laid;

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public float PaddingLeft
    {
        get => _paddingLeft;
        set => Set(ref _paddingLeft, value);
    }

    public float PaddingRight
    {
        get => _paddingRight;
        set => Set(ref _paddingRight, value);
    }

    public float PaddingTop
    {
        get => _paddingTop;
        set => Set(ref _paddingTop, value);
    }

    public float PaddingBottom
    {
        get => _paddingBottom;
        set => Set(ref _paddingBottom, value);
    }

    /// <summary>Children fill the cross axis.</summary>
    public bool ControlChildCrossSize
    {
        get => _controlChildCrossSize;
        set => Set(ref _controlChildCrossSize, value);
    }

    /// <summary>This rectangle's size along the stacking axis follows the children.</summary>
    public bool FitContent
    {
        get => _fitContent;
        set => Set(ref _fitContent, value);
    }

    protected abstract bool IsVertical { get; }

    /// <summary>Lays the children out, unless nothing they depend on changed since the last time.</summary>
    public void LayoutNow()
    {
        if (RectTransform is not { } self || (_laid && self.LayoutVersion == _laidVersion))
        {
            return;
        }

        float cursor = IsVertical ? PaddingTop : PaddingLeft;
        bool first = true;
        for (int i = 0; i < self.ChildCount; i++)
        {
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
                    child.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), height);
                    child.Pivot = new Vector2(0.5f, 1f);
                    child.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) / 2f, -cursor);
                }
                else
                {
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
            cursor += IsVertical ? PaddingBottom : PaddingRight;
            self.SizeDelta = IsVertical ? self.SizeDelta with { Y = cursor } : self.SizeDelta with { X = cursor };
        }

        // Taken after the writes above, which count as changes themselves.
        _laidVersion = self.LayoutVersion;
        _laid = true;
    }

    protected override void LateUpdate() => LayoutNow();

    private void Set<T>(ref T field, T value)
    {
        field = value;
        _laid = false;
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}
