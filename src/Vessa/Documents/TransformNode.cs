using System.Numerics;

namespace Vessa;

/// <summary>
/// A document object's local transform. A rectangle transform keeps anchors, pivot, anchored position and
/// size; of its position only z is its own.
/// </summary>
public sealed class TransformNode
{
    public static readonly Vector2 DefaultAnchor = new(0.5f, 0.5f);
    public static readonly Vector2 DefaultSizeDelta = new(100f, 100f);

    public bool IsRect { get; internal set; }
    public Vector3 Position { get; internal set; }
    public Quaternion Rotation { get; internal set; } = Quaternion.Identity;
    public Vector3 Scale { get; internal set; } = Vector3.One;
    public Vector2 AnchorMin { get; internal set; } = DefaultAnchor;
    public Vector2 AnchorMax { get; internal set; } = DefaultAnchor;
    public Vector2 Pivot { get; internal set; } = DefaultAnchor;
    public Vector2 AnchoredPosition { get; internal set; }
    public Vector2 SizeDelta { get; internal set; } = DefaultSizeDelta;

    internal Type ComponentType => IsRect ? typeof(RectTransform) : typeof(Transform);
}
