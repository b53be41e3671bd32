using System.Numerics;

namespace Vessa.Tweening;

/// <summary>Tweens of a rectangle transform's anchored position and size, bound to it.</summary>
public static class RectTransformTweens
{
    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        TransformTweens.Bind(rect, Tweens.Create(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration));

    /// <summary>Plays the size delta (the size beyond the anchor box; the size itself where the anchors meet).</summary>
    public static ValueTween<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 to, float duration) =>
        TransformTweens.Bind(rect, Tweens.Create(() => rect.SizeDelta, v => rect.SizeDelta = v, to, duration));
}
