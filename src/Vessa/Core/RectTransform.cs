using System.Numerics;

namespace Vessa;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle: anchors, pivot, anchored position and
/// size. The local position's x and y always follow from these and the parent's rectangle; z is kept.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    /// <summary>The rectangle's size minus the anchor box's size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => OffsetMin + _sizeDelta;
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's actual size. Setting it keeps the anchors and changes the size delta.</summary>
    public Vector2 Size
    {
        get => AnchorBoxSize + _sizeDelta;
        set => _sizeDelta = value - AnchorBoxSize;
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var s = Size;
        if (axis == 0)
            s.X = size;
        else
            s.Y = size;
        Size = s;
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var p = ParentRect;
            var reference = p.Min + p.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            var xy = reference + _anchoredPosition;
            return new Vector3(xy.X, xy.Y, RawLocalPosition.Z);
        }
        set
        {
            var p = ParentRect;
            var reference = p.Min + p.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            _anchoredPosition = new Vector2(value.X, value.Y) - reference;
            RawLocalPosition = new Vector3(0f, 0f, value.Z);
        }
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    private Vector2 AnchorBoxSize => ParentRect.Size * (_anchorMax - _anchorMin);

    /// <summary>The parent's rectangle in the parent's space; a parent without one counts as an empty rectangle at its origin.</summary>
    private Rect ParentRect => Parent is RectTransform rt ? rt.Rect : default;

    internal override void CopyLocalValuesFrom(Transform source)
    {
        base.CopyLocalValuesFrom(source);
        if (source is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
        }
    }
}
