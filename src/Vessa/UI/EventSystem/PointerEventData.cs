using System.Numerics;

namespace Vessa.UI;

/// <summary>
/// One pointer as the event system sees it this frame: where it is (screen pixels, origin bottom-left),
/// what it is over, what it pressed and what it drags. The same object is handed to every handler.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId;
    public PointerButton button;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;

    /// <summary>The object the pointer is over (the top hit).</summary>
    public SceneObject? pointerEnter;

    /// <summary>The handler that got the press (or would get the click).</summary>
    public SceneObject? pointerPress;

    /// <summary>The object hit by the press, whether or not it handles it.</summary>
    public SceneObject? rawPointerPress;

    public SceneObject? lastPress;
    public SceneObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public bool dragging;
    public bool eligibleForClick;

    /// <summary>Whether a drag waits for the pointer to move past the event system's threshold.</summary>
    public bool useDragThreshold = true;

    /// <summary>Presses in a row on the same handler, each within 0.3 s of the one before.</summary>
    public int clickCount;

    /// <summary>Unscaled time of the last press.</summary>
    public double clickTime;

    /// <summary>Every object the pointer is over, the hit first, then its parents.</summary>
    public readonly List<SceneObject> hovered = [];

    public bool used { get; private set; }

    public Camera? enterEventCamera => pointerCurrentRaycast.module?.canvas?.EventCamera;

    public Camera? pressEventCamera => pointerPressRaycast.module?.canvas?.EventCamera;

    public void Use() => used = true;

    internal void ResetUsed() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;
}
