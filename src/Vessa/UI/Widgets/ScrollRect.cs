/*
 * Scrolls by writing the content's AnchoredPosition and judges the limits from two boxes in the
 * view rectangle's local space. UpdateBounds refreshes those boxes, and CalculateOffset only reads
 * them, so the refresh must come first once the content or view may have moved. Drag and wheel
 * handlers move the content as events arrive. OnLateUpdate then runs the content's layout, applies
 * spring or inertia when no drag is on, estimates the velocity during one, and raises the change
 * event by comparing with the previous recorded state.
 */
using System.Numerics;

namespace Vessa.UI;

/// <summary>
/// A scroll view: dragging or the wheel moves <see cref="content"/> inside <see cref="viewport"/> (the
/// scroll view's own rectangle when unset). After a drag the content keeps its velocity, slowing by
/// <see cref="decelerationRate"/> per second; an elastic view pulled past an edge springs back over about
/// <see cref="elasticity"/> seconds. <see cref="onValueChanged"/> reports the normalized position whenever
/// the content or the view moved. Runs on unscaled time, after the frame's updates.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovementType movementType = ScrollMovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;
    public readonly UIEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// In units of anchored position per second, signed like AnchoredPosition.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Set by the wheel and cleared at the end of OnLateUpdate; it softens the spring for that
    /// frame.
    /// </summary>
    private bool _scrolling;
    /// <summary>
    /// Pointer position in the view's local space at the start of the drag, paired with
    /// _contentStart. OnDrag works from these two rather than from the last event, so limits and
    /// rounding don't add up over a drag.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    private Bounds2 _viewBounds;
    private Bounds2 _contentBounds;
    private Bounds2 _prevViewBounds;
    private Bounds2 _prevContentBounds;
    private Vector2 _prevPosition;
    /// <summary>
    /// False until the first OnLateUpdate after enabling has recorded a state to compare with.
    /// </summary>
    private bool _hasPrev;

    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool isDragging => _dragging;

    public RectTransform rectTransform => SceneObject.RectTransform ?? (RectTransform)SceneObject.AddComponent(typeof(RectTransform));

    protected RectTransform viewRect => viewport is not null && viewport.IsAlive ? viewport : rectTransform;

    /// <summary>(horizontal, vertical), each 0 at the left or bottom edge of the content and 1 at the right or top.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops the content where it is.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
            _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActiveAndEnabled || content is null)
            return;
        UpdateBounds();
        // If the pointer can't be mapped onto the view, no drag starts and OnDrag ignores the
        // events that follow.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out _pointerStartLocal))
            return;
        _contentStart = content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        // The velocity is left alone, so OnLateUpdate carries the movement on.
        if (eventData.button == PointerButton.Left)
            _dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerButton.Left || !IsActiveAndEnabled || content is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local))
            return;
        UpdateBounds();
        // A pointer that went from 10 to 35 puts content that started at 100 at 125.
        var position = _contentStart + (local - _pointerStartLocal);
        // The boxes describe the content where it is now, so the move is passed relative to its
        // current position, not to the start of the drag.
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        // The position now sits at the edge. The offset points back inside, so subtracting the
        // damped part lets the content stick out by less than the pointer pulled.
        if (movementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, _viewBounds.Size.X);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, _viewBounds.Size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content is null)
            return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        // The wheel turned up shows what is above: the content moves down.
        delta.Y *= -1f;
        // A view that scrolls on one axis takes the stronger of the two wheel directions, so a
        // sideways wheel still moves a vertical list: (3, -1) becomes (0, 3).
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = content.AnchoredPosition + delta * scrollSensitivity;
        // An elastic view may be wheeled past its edge here; the spring in OnLateUpdate brings it
        // back.
        if (movementType == ScrollMovementType.Clamped)
            position += CalculateOffset(position - content.AnchoredPosition);
        _scrolling = true;
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected internal override void OnLateUpdate()
    {
        if (content is null || !content.IsAlive)
            return;
        // Layout comes before the boxes are read, since it can change the content's size and with
        // it the edges.
        LayoutPass.Run(content);
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        // A zero move gives how far the content is past an edge right now.
        var offset = CalculateOffset(Vector2.Zero);
        // While dragging, the pointer alone decides the position. Otherwise there is work only if
        // the content is past an edge or still moving.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            var position = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var speed = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                // The target p + off is the edge itself. The speed goes in by reference, so a
                // glide that crosses the edge flows into the spring instead of stopping dead. This
                // holds with inertia off too.
                if (movementType == ScrollMovementType.Elastic && off != 0f)
                {
                    var smoothTime = _scrolling ? elasticity * 3f : elasticity;
                    p = Damping.SmoothDamp(p, p + off, ref speed, smoothTime, dt);
                    if (MathF.Abs(speed) < 1f)
                        speed = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the slowing independent of frame rate: at 0.135
                    // a speed of 1000 is 135 after one second, however many frames that took. The
                    // decay alone never reaches zero, so speeds below 1 are cut to 0.
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1f)
                        speed = 0f;
                    p += speed * dt;
                }
                else
                {
                    speed = 0f;
                }
                if (axis == 0)
                {
                    position.X = p;
                    _velocity.X = speed;
                }
                else
                {
                    position.Y = p;
                    _velocity.Y = speed;
                }
            }
            if (movementType == ScrollMovementType.Clamped)
            {
                // The boxes still show the content before this frame's step, so the step is passed
                // as the move and the result pulls it back to the edge.
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0f)
        {
            // Speed since the last recorded position, blended in to even out jitter: a frame of
            // 0.02 s moves the velocity 20% of the way, and one of 0.1 s or longer replaces it.
            var newVelocity = (content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.AnchoredPosition != _prevPosition)
        {
            var changed = _hasPrev;
            // Recorded before listeners run, so if one of them moves the content, the next frame
            // sees a difference and reports it.
            UpdatePrevData();
            if (changed)
                onValueChanged.Invoke(normalizedPosition);
        }
        _scrolling = false;
    }

    protected internal override void OnEnable() => _hasPrev = false;

    protected internal override void OnDisable()
    {
        _dragging = false;
        _scrolling = false;
        // Without this reset a view that is enabled again would go on gliding.
        _velocity = Vector2.Zero;
    }

    /// <summary>Moves the content, along the axes the view scrolls on.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null)
            return;
        var current = content.AnchoredPosition;
        // A locked axis keeps its current value, so callers can pass a full position without
        // checking.
        if (!horizontal)
            position.X = current.X;
        if (!vertical)
            position.Y = current.Y;
        if (position != current)
        {
            content.AnchoredPosition = position;
            // Keeps the boxes in step with the content for whoever reads them next.
            UpdateBounds();
        }
    }

    private void UpdatePrevData()
    {
        _prevPosition = content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    /// <summary>
    /// The hidden part below or left of the view, as a share of all that is hidden. With a view
    /// from 0 to 100 and content from -50 to 250 it is 50 / 200 = 0.25. Content pulled past an edge
    /// gives values outside 0 to 1.
    /// </summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.Size.X : _contentBounds.Size.Y;
        var viewSize = axis == 0 ? _viewBounds.Size.X : _viewBounds.Size.Y;
        var viewMin = axis == 0 ? _viewBounds.Min.X : _viewBounds.Min.Y;
        var contentMin = axis == 0 ? _contentBounds.Min.X : _contentBounds.Min.Y;
        // Nothing is hidden, so the division would be by about zero; the answer is only which side
        // the content leans to.
        if (contentSize <= viewSize + 1e-4f)
            return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null)
            return;
        // Sizes may have changed since the last frame, and the target depends on them.
        LayoutPass.Run(content);
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.Size.X : _contentBounds.Size.Y;
        var viewSize = axis == 0 ? _viewBounds.Size.X : _viewBounds.Size.Y;
        var viewMin = axis == 0 ? _viewBounds.Min.X : _viewBounds.Min.Y;
        var contentMin = axis == 0 ? _contentBounds.Min.X : _contentBounds.Min.Y;
        var hidden = contentSize - viewSize;
        // The inverse of GetNormalizedPosition: with 200 hidden and a view starting at 0, a value
        // of 0.25 wants the content to start at -50. The value isn't clamped.
        var wantedMin = viewMin - value * hidden;
        var shift = wantedMin - contentMin;
        if (MathF.Abs(shift) <= 0.001f)
            return;
        var p = content.AnchoredPosition;
        if (axis == 0)
        {
            p.X += shift;
            // Drops the glide on this axis, or it would carry the content away from the position
            // just set.
            _velocity.X = 0f;
        }
        else
        {
            p.Y += shift;
            _velocity.Y = 0f;
        }
        content.AnchoredPosition = p;
        UpdateBounds();
    }

    private void UpdateBounds()
    {
        var view = viewRect;
        var vr = view.Rect;
        _viewBounds = new Bounds2(vr.Min, vr.Max);
        if (content is null || !content.IsAlive)
        {
            _contentBounds = default;
            return;
        }
        // The corners go through world space into the view's space, so the box also covers content
        // that is scaled or rotated against the view.
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var toView = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view counts as view-sized, placed by its pivot.
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var pivot = content.Pivot;
        var excess = _viewBounds.Size - size;
        // The missing size is added on the side away from the pivot. In a view from 0 to 100,
        // content from 0 to 40 with pivot 0 moves its centre from 20 to 50 and counts as 0 to 100,
        // so it rests there with no offset.
        if (excess.X > 0f)
        {
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Size.X;
        }
        if (excess.Y > 0f)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Size.Y;
        }
        _contentBounds = new Bounds2(centre - size * 0.5f, centre + size * 0.5f);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == ScrollMovementType.Unrestricted)
            return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            // A gap at the right makes maxOffset positive, and one at the left makes minOffset
            // negative. For a view 0 to 100 and content 0 to 300, a move of 20 gives -20 and a
            // move of -230 gives 30. The small tolerance keeps rounding from waking the spring.
            var maxOffset = _viewBounds.Max.X - max.X;
            var minOffset = _viewBounds.Min.X - min.X;
            if (minOffset < -0.001f)
                offset.X = minOffset;
            else if (maxOffset > 0.001f)
                offset.X = maxOffset;
        }
        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            var maxOffset = _viewBounds.Max.Y - max.Y;
            var minOffset = _viewBounds.Min.Y - min.Y;
            if (maxOffset > 0.001f)
                offset.Y = maxOffset;
            else if (minOffset < -0.001f)
                offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Grows ever more slowly and stays below the view size: in a view of 100, a pull of 100 shows
    /// as about 35.5. The sign follows the input, and an empty view gives 0 instead of dividing by
    /// zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// A record struct compares by value, which OnLateUpdate relies on to notice changed boxes.
    /// </summary>
    private readonly record struct Bounds2(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
    }
}
