using System.Numerics;

namespace Vessa.UI;

/// <summary>Screen pixels (origin bottom-left) to and from the space of UI rectangles, by their canvas's placement.</summary>
public static class RectTransformUtility
{
    /// <summary>The point of the rectangle's own space under a screen point; false when the mapping is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        _ = camera; // the canvas's own placement already says where it is on screen
        localPoint = default;
        if (!Matrix4x4.Invert(UIFrame.LocalToScreen(rect), out var toLocal))
            return false;
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), toLocal);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>Where a point of the rectangle's own space shows on the screen.</summary>
    public static Vector2 LocalToScreenPoint(RectTransform rect, Vector2 localPoint)
    {
        var p = Vector3.Transform(new Vector3(localPoint, 0f), UIFrame.LocalToScreen(rect));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The world point on the rectangle's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local))
            return false;
        worldPoint = rect.TransformPoint(new Vector3(local, 0f));
        return true;
    }
}
