/*
 * Holds one number and draws it by moving the anchors of the fill and handle rectangles. Pointer
 * presses and drags become a 0..1 position along the track, which goes through normalizedValue and
 * value into Set; Set clamps, stores, redraws and, if asked, raises the event. The limits,
 * direction and rectangles are plain fields that can change without a call, so OnLateUpdate
 * compares them with what was last drawn and redraws on a difference.
 */
using System.Numerics;

namespace Vessa.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers if asked). The fill
/// rectangle stretches from the start to the value and the handle sits at it, along the direction.
/// Pressing or dragging on the slider moves the value to the pointer (a press on the handle keeps the
/// grab point under the pointer).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public readonly UIEvent<float> onValueChanged = new();

    /// <summary>
    /// Can lie outside the limits after they change, until OnLateUpdate pulls it back; read it
    /// through value, which clamps.
    /// </summary>
    [Persist] private float m_Value;

    /// <summary>
    /// Where the handle was pressed, in its local space; zero after a press elsewhere. UpdateDrag
    /// subtracts it so the handle doesn't jump.
    /// </summary>
    private Vector2 _grabOffset;
    /// <summary>
    /// The inputs of the last UpdateVisuals; a new input to the drawing must be added here too, or
    /// changing it won't trigger a redraw.
    /// </summary>
    private (float Value, float Min, float Max, SliderDirection Direction, RectTransform? Fill, RectTransform? Handle) _shown;
    private bool _hasShown;

    public float value
    {
        get => Clamp(m_Value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. Swapped limits still work: from 10
        // to 0, the value 7.5 gives -2.5 / -10 = 0.25.
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
            return;
        base.OnPointerDown(eventData);
        _grabOffset = Vector2.Zero;
        // A press on the handle only records the offset; the value stays put until a drag follows.
        if (handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.position) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.position, eventData.pressEventCamera, out var local))
        {
            _grabOffset = local;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
            UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void OnLateUpdate()
    {
        base.OnLateUpdate();
        var clamped = Clamp(m_Value);
        // Corrects the stored value without raising onValueChanged.
        if (clamped != m_Value)
            m_Value = clamped;
        if (!_hasShown || _shown != (m_Value, minValue, maxValue, direction, fillRect, handleRect))
            UpdateVisuals();
    }

    private void Set(float input, bool notify)
    {
        var v = Clamp(input);
        // Compares after clamping, so setting 5 on a 0..1 slider already at 1 raises nothing.
        if (v == m_Value)
            return;
        m_Value = v;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(v);
    }

    private float Clamp(float input)
    {
        // Ordered first because Math.Clamp throws when its minimum exceeds its maximum.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        // NaN would pass through Math.Clamp, so it becomes the lower limit.
        var v = Math.Clamp(float.IsNaN(input) ? lo : input, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>Moves the fill and the handle to the current value.</summary>
    public void UpdateVisuals()
    {
        _shown = (m_Value, minValue, maxValue, direction, fillRect, handleRect);
        _hasShown = true;
        var n = normalizedValue;
        var axis = Axis;
        if (fillRect is not null && fillRect.IsAlive)
        {
            var fillImage = fillRect.SceneObject.GetComponent<Image>();
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A filled image does its own cropping, so its anchors stay stretched over the whole
            // parent.
            if (fillImage is not null && fillImage.type == ImageType.Filled)
                fillImage.fillAmount = n;
            else if (Reversed)
                SetAxis(ref min, axis, 1f - n);
            else
                SetAxis(ref max, axis, n);
            // At 0.25, LeftToRight spans 0 to 0.25 on X and RightToLeft spans 0.75 to 1.
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect is not null && handleRect.IsAlive)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1f - n : n;
            // Both anchors meet at one point along the axis, while the other axis stays stretched
            // from 0 to 1.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        var area = handleRect?.Parent as RectTransform ?? fillRect?.Parent as RectTransform;
        if (area is null)
            return;
        var r = area.Rect;
        var axis = Axis;
        var length = axis == 0 ? r.Width : r.Height;
        if (length <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera, out var local))
            return;
        // Subtracting the rectangle's origin measures from its left or bottom edge. With X at
        // -100, width 200 and the pointer at -50, this gives 50 / 200 = 0.25, or 0.75 once
        // reversed.
        var along = (axis == 0 ? local.X - r.X - _grabOffset.X : local.Y - r.Y - _grabOffset.Y) / length;
        var t = Math.Clamp(along, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }

    /// <summary>
    /// Checked on each drag as well as on the press, so a slider that stops being interactable
    /// midway stops following the pointer.
    /// </summary>
    private bool MayDrag(PointerEventData eventData) => IsActiveAndEnabled && IsInteractable() && eventData.button == PointerButton.Left;

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}
