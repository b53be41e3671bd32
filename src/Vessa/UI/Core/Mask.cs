namespace Vessa.UI;

/// <summary>
/// Clips everything below it to its rectangle, like <see cref="RectMask2D"/>; the graphic on the same
/// object is drawn only when <see cref="showMaskGraphic"/> is set (it is still hit by the pointer). The
/// clip is always the rectangle, whatever the graphic's shape.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;

    public RectTransform rectTransform => SceneObject.RectTransform ?? (RectTransform)SceneObject.AddComponent(typeof(RectTransform));
}
