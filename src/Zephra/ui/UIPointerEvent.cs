using System.Numerics;
using Vessa;
using Vessa.UI;

namespace ZephraEngine;

/// <summary>
/// Reports presses on a UI element: down, up and exit with the pointer data, a long press on every frame
/// once the press has been held past <see cref="longPressThreshold"/>, and at most one swipe per press
/// when the pointer has travelled <see cref="swipeTriggerThreshold"/> screen pixels.
/// </summary>
public sealed class UIPointerEvent : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public readonly UIEvent<PointerEventData> onPointerUp = new();
    public readonly UIEvent<PointerEventData> onPointerDown = new();
    public readonly UIEvent<PointerEventData> onPointerExit = new();
    public readonly UIEvent onLongPress = new();
    public readonly UIEvent onLongPressExit = new();
    public readonly UIEvent onSwipeUpward = new();
    public readonly UIEvent onSwipeDownward = new();
    public readonly UIEvent onSwipeLeftward = new();
    public readonly UIEvent onSwipeRightward = new();

    public float swipeTriggerThreshold = 100f;
    public float longPressThreshold = 1f;

    private float pressTime;
    private bool longPressInvoked;
    private bool swipeInvoked;
    private Vector2 lastDownPosition;
    private bool pressing;

    public void OnPointerDown(PointerEventData eventData)
    {
        pressTime = (float)Time.GameTime;
        lastDownPosition = eventData.position;
        longPressInvoked = false;
        swipeInvoked = false;
        onPointerDown.Invoke(eventData);
        pressing = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressing = false;
        onPointerUp.Invoke(eventData);
        SwipeTest(eventData.position);
        if (longPressInvoked)
            onLongPressExit.Invoke();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        onPointerExit.Invoke(eventData);
        if (pressing)
            SwipeTest(eventData.position);
        if (longPressInvoked)
            onLongPressExit.Invoke();
        pressing = false;
    }

    protected override void OnUpdate()
    {
        if (!pressing)
            return;
        if (pressTime > 0f && (float)Time.GameTime - pressTime > longPressThreshold)
        {
            onLongPress.Invoke();
            longPressInvoked = true;
        }
    }

    private void SwipeTest(Vector2 position)
    {
        var d = position - lastDownPosition;
        if (swipeInvoked || d.Length() < swipeTriggerThreshold)
            return;
        SwipeOf(SignedAngle(d)).Invoke();
        swipeInvoked = true;
    }

    private UIEvent SwipeOf(double angle) => angle switch
    {
        >= 0 and < 45 or >= -45 and < 0 => onSwipeRightward,
        >= 45 and < 135 => onSwipeUpward,
        >= 135 => onSwipeLeftward,
        >= -135 => onSwipeDownward,
        _ => onSwipeLeftward,
    };

    /// <summary>Degrees from the positive x axis to <paramref name="d"/>, counter-clockwise positive, in [−180, 180].</summary>
    internal static double SignedAngle(Vector2 d) => Math.Atan2(d.Y, d.X) * 180.0 / Math.PI;
}
