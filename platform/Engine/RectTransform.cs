using System.Numerics;

namespace Dumbwaiter.Engine;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    public Rect Intersect(Rect other)
    {
        float x = MathF.Max(X, other.X);
        float y = MathF.Max(Y, other.Y);
        float xMax = MathF.Min(XMax, other.XMax);
        float yMax = MathF.Min(YMax, other.YMax);
        return new Rect(x, y, MathF.Max(0f, xMax - x), MathF.Max(0f, yMax - y));
    }
}

/// <summary>
/// A UI placement: anchors in the parent's rectangle, a pivot, an anchored position and a size
/// delta, resolved the way Unity resolves them.
/// </summary>
public sealed class RectTransform : Transform
{
    private float _z;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2? _fixedSize;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;

    // The resolved size is kept until this rectangle, an ancestor's or the parent itself changes.
    // A valid size implies a valid parent size (it was read to compute it), so invalidation can
    // stop at a rectangle that is already invalid.
    private Vector2 _size;
    private bool _sizeValid;

    // Where the anchors put the pivot in the parent's space; valid only while the parent's size is.
    private Vector2 _anchorReference;
    private bool _anchorReferenceValid;

    internal RectTransform(GameObject gameObject)
        : base(gameObject)
    {
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (value != _anchorMin)
            {
                PlacementChanged();
                _anchorMin = value;
                InvalidateSize();
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (value != _anchorMax)
            {
                PlacementChanged();
                _anchorMax = value;
                InvalidateSize();
            }
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (value != _pivot)
            {
                PlacementChanged();
                _pivot = value;
                _anchorReferenceValid = false;
                for (int i = 0; i < ChildCount; i++)
                {
                    if (GetChild(i) is RectTransform child)
                    {
                        child._anchorReferenceValid = false;
                    }
                }
            }
        }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            // Setting what is already there changes nothing a layout or a kept frame must redo.
            if (value != _anchoredPosition)
            {
                PlacementChanged();
                _anchoredPosition = value;
            }
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (value != _sizeDelta)
            {
                PlacementChanged();
                _sizeDelta = value;
                InvalidateSize();
            }
        }
    }

    /// <summary>Set by a canvas on its root: the rectangle the root fills.</summary>
    internal Vector2? FixedSize
    {
        get => _fixedSize;
        set
        {
            PlacementChanged();
            _fixedSize = value;
            InvalidateSize();
        }
    }

    /// <summary>The rectangle relative to the pivot, in local units.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (!_sizeValid)
            {
                _size = _fixedSize ?? ((ParentSize * (_anchorMax - _anchorMin)) + _sizeDelta);
                _sizeValid = true;
            }

            return _size;
        }
    }

    /// <summary>The lower-left offset of the rectangle from its anchors' lower-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            Vector2 offset = value - (AnchoredPosition - (SizeDelta * Pivot));
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right offset of the rectangle from its anchors' upper-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            Vector2 offset = value - (AnchoredPosition + (SizeDelta * (Vector2.One - Pivot)));
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>Pivot position relative to the parent's pivot, as Unity's localPosition.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            Vector2 p = AnchorReference + AnchoredPosition;
            return new Vector3(p.X, p.Y, _z);
        }

        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            _z = value.Z;
        }
    }

    /// <summary>The rectangle in canvas space.</summary>
    public Rect WorldRect
    {
        get
        {
            GetWorldPlacement(out Vector3 position, out Vector3 scale);
            Rect local = Rect;
            float x0 = position.X + (local.X * scale.X);
            float x1 = position.X + (local.XMax * scale.X);
            float y0 = position.Y + (local.Y * scale.Y);
            float y1 = position.Y + (local.YMax * scale.Y);
            return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }

    /// <summary>Fills the parent, with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1 each) and places the rectangle there.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    private Vector2 ParentSize => Parent is RectTransform parent ? parent.Size : default;

    private Vector2 AnchorReference
    {
        get
        {
            if (!_anchorReferenceValid)
            {
                _anchorReference = ComputeAnchorReference();
                _anchorReferenceValid = true;
            }

            return _anchorReference;
        }
    }

    private Vector2 ComputeAnchorReference()
    {
        if (Parent is not RectTransform parent)
        {
            return Vector2.Zero;
        }

        Vector2 anchor = _anchorMin + ((_anchorMax - _anchorMin) * _pivot);
        Vector2 size = parent.Size;
        Vector2 min = new(-parent._pivot.X * size.X, -parent._pivot.Y * size.Y);
        return min + (size * anchor);
    }

    protected override void OnParentChanged()
    {
        _sizeValid = true;
        InvalidateSize();
    }

    private void InvalidateSize()
    {
        _anchorReferenceValid = false;
        if (!_sizeValid)
        {
            return;
        }

        _sizeValid = false;
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
            {
                child.InvalidateSize();
            }
        }
    }
}
