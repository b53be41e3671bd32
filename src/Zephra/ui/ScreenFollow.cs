using System.Numerics;
using Vessa;
using Vessa.UI;

namespace ZephraEngine;

/// <summary>
/// Keeps a UI element of a screen canvas over a point of the world seen through the main camera, such as a
/// speech bubble over a head. The element is placed by its anchored position from the middle of its canvas.
/// </summary>
public sealed class ScreenFollow : Behaviour
{
    /// <summary>The world point followed; the canvas's parent object when not set.</summary>
    public Transform? target;

    /// <summary>Added to the followed point, in canvas units.</summary>
    public Vector2 offset;

    protected override void OnLateUpdate() => Place();

    protected override void OnEnable() => Place();

    public void Place()
    {
        if (SceneObject.RectTransform is not { } rect || Canvas.NearestOf(SceneObject) is not { } canvas)
            return;
        var followed = target is { IsAlive: true } t ? t : canvas.rootCanvas.Transform.Parent;
        if (followed is null || CameraManager.MainCamera is not { } camera)
            return;
        var screen = camera.WorldToScreenPoint(followed.Position);
        var scale = canvas.rootCanvas.scaleFactor > 0f ? canvas.rootCanvas.scaleFactor : 1f;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = (new Vector2(screen.X, screen.Y) - centre) / scale + offset;
    }
}
