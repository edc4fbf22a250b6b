/*
 * Scrolls by moving the content's anchored position; no separate offset is stored. Positions are
 * derived afresh from the world rectangles of view and content, so they follow any resize. Drags
 * arrive through OnDrag and wheel steps from UiInput.Scroll, both ending in ScrollBy, which clamps
 * them, while the normalised setters compute a target edge. Both routes finish in MoveContent,
 * which converts world distances to the parent's units.
 */
using System.Numerics;

namespace Dumbwaiter.Engine.UI;

/// <summary>Implemented by components that follow a drag that starts on them.</summary>
public interface IDragHandler
{
    /// <summary>
    /// The delta is the movement since the previous pointer position, not the total since the
    /// press.
    /// </summary>
    void OnDrag(Vector2 delta);
}

/// <summary>
/// A viewport (this object's rectangle) over a larger <see cref="Content"/> that the player drags
/// or wheels. Normalised positions are 0..1: vertical 1 = top, horizontal 0 = left.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler
{
    public RectTransform? Content { get; set; }

    /// <summary>
    /// Vertical and Horizontal limit ScrollBy only; the normalised setters move their axis
    /// regardless.
    /// </summary>
    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas pixels moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 80f;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            (Rect view, Rect content) = Rects();
            float range = content.Height - view.Height;
            // Content scrolled down has its top above the view's top. With heights 1000 and 300
            // the range is 700, and a top 175 above gives 0.75. Content that fits reads as 1.
            return range <= 0f ? 1f : Math.Clamp(1f - ((content.YMax - view.YMax) / range), 0f, 1f);
        }

        set
        {
            (Rect view, Rect content) = Rects();
            float range = content.Height - view.Height;
            float targetTop = view.YMax + (range <= 0f ? 0f : (1f - Math.Clamp(value, 0f, 1f)) * range);
            MoveContent(new Vector2(0f, targetTop - content.YMax));
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            (Rect view, Rect content) = Rects();
            float range = content.Width - view.Width;
            // Measures how far the content's left edge lies left of the view's; content that fits
            // reads as 0.
            return range <= 0f ? 0f : Math.Clamp((view.X - content.X) / range, 0f, 1f);
        }

        set
        {
            (Rect view, Rect content) = Rects();
            float range = content.Width - view.Width;
            float targetLeft = view.X - (range <= 0f ? 0f : Math.Clamp(value, 0f, 1f) * range);
            MoveContent(new Vector2(targetLeft - content.X, 0f));
        }
    }

    /// <summary>Back to the start (top, left).</summary>
    public void ResetPosition() => NormalizedPosition = new Vector2(0f, 1f);

    /// <summary>Moves the content by <paramref name="delta"/> canvas pixels, kept inside its bounds.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content is null)
        {
            return;
        }

        (Rect view, Rect content) = Rects();
        Vector2 move = Vector2.Zero;
        if (Vertical)
        {
            float range = MathF.Max(0f, content.Height - view.Height);
            // The content's top may lie between the view's top and one range above it, so neither
            // end shows a gap. Content that fits has range 0 and snaps to the top.
            float top = Math.Clamp(content.YMax + delta.Y, view.YMax, view.YMax + range);
            move.Y = top - content.YMax;
        }

        if (Horizontal)
        {
            float range = MathF.Max(0f, content.Width - view.Width);
            // Mirrors the vertical case: the left edge may go at most one range left of the
            // view's.
            float left = Math.Clamp(content.X + delta.X, view.X - range, view.X);
            move.X = left - content.X;
        }

        MoveContent(move);
    }

    public void OnDrag(Vector2 delta) => ScrollBy(delta);

    private (Rect View, Rect Content) Rects()
    {
        Rect view = RectTransform?.WorldRect ?? default;
        // With no content the view stands in for it, so ranges are zero and the getters return
        // their start values.
        Rect content = Content?.WorldRect ?? view;
        return (view, content);
    }

    private void MoveContent(Vector2 worldDelta)
    {
        if (Content is null || worldDelta == Vector2.Zero)
        {
            return;
        }

        // Anchored positions are in the parent's units: at scale 2, a world move of 10 becomes 5.
        // A zero scale yields no move instead of an infinite one.
        Vector3 scale = Content.Parent?.LossyScale ?? Vector3.One;
        Content.AnchoredPosition += new Vector2(scale.X == 0 ? 0 : worldDelta.X / scale.X, scale.Y == 0 ? 0 : worldDelta.Y / scale.Y);
    }
}
