namespace Vessa.UI;

/// <summary>
/// Clips everything below it to its rectangle (its screen-aligned bounds when rotated): drawing is cut
/// there, and pointer ray casts outside it miss.
/// </summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => SceneObject.RectTransform ?? (RectTransform)SceneObject.AddComponent(typeof(RectTransform));
}
