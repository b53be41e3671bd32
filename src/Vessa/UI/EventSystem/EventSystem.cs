using System.Numerics;

namespace Vessa.UI;

/// <summary>
/// Turns the mouse (pointer 0; screen pixels, origin bottom-left) into UI events once per frame, in its
/// per-frame update: press and release, then enter and exit, then drag, then scroll. The pointer is cast
/// against the graphics that can be hit, top first; each event goes to the first handler up the tree from
/// the hit. The most recently enabled event system is the one that runs.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private const double DoubleClickSeconds = 0.3;

    /// <summary>How far (screen pixels) a pressed pointer moves before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    private static readonly List<EventSystem> s_systems = [];

    private readonly PointerEventData _pointer = new() { pointerId = 0 };
    private readonly List<RaycastResult> _hits = [];
    private bool _seenPointer;
    private int _processedFrame = -1;

    /// <summary>The event system that processes input, or null.</summary>
    public static EventSystem? current => s_systems.Count > 0 ? s_systems[^1] : null;

    /// <summary>The mouse pointer's state as of the last processed frame.</summary>
    public PointerEventData pointer => _pointer;

    /// <summary>Whether the mouse is over a graphic that can be hit, through the current event system.</summary>
    public static bool IsPointerOverUI() => current?.IsPointerOverObject() ?? false;

    /// <summary>Whether the pointer is over a graphic that can be hit: this frame's result once input was processed, else a cast now.</summary>
    public bool IsPointerOverObject(int pointerId = 0)
    {
        if (pointerId != 0)
            return false;
        if (_processedFrame == Time.FrameCount)
            return _pointer.pointerCurrentRaycast.isValid;
        var probe = new PointerEventData { position = Input.MousePosition };
        RaycastAll(probe, _hits);
        return _hits.Count > 0;
    }

    /// <summary>Every hit at the data's position, top first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        UIFrame.Update();
        UIFrame.Raycast(eventData.position, results, null);
    }

    protected internal override void OnEnable()
    {
        s_systems.Remove(this);
        s_systems.Add(this);
    }

    protected internal override void OnDisable()
    {
        s_systems.Remove(this);
        ReleasePointer();
    }

    protected internal override void OnDestroy() => s_systems.Remove(this);

    protected internal override void OnUpdate()
    {
        if (current != this)
            return;
        Process();
    }

    private void Process()
    {
        var p = _pointer;
        var position = Input.MousePosition;
        p.delta = _seenPointer ? position - p.position : Vector2.Zero;
        _seenPointer = true;
        p.position = position;
        p.scrollDelta = Input.MouseScrollDelta;
        p.button = PointerButton.Left;

        RaycastAll(p, _hits);
        p.pointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        var over = p.pointerCurrentRaycast.sceneObject;
        _processedFrame = Time.FrameCount;

        if (Input.GetMouseButtonDown(0))
            Press(p, over);
        if (Input.GetMouseButtonUp(0))
            Release(p, over);
        EnterAndExit(p, over);
        if (Input.GetMouseButton(0))
            Drag(p);
        if (p.IsScrolling())
            EventDispatch.ExecuteUpTree<IScrollHandler>(over, p, static (h, d) => h.OnScroll(d));
    }

    private static void Press(PointerEventData p, SceneObject? over)
    {
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;

        var pressed = EventDispatch.ExecuteUpTree<IPointerDownHandler>(over, p, static (h, d) => h.OnPointerDown(d))
            ?? EventDispatch.GetHandler<IPointerClickHandler>(over);
        var now = Time.UnscaledTime;
        p.clickCount = pressed is not null && pressed == p.lastPress && now - p.clickTime < DoubleClickSeconds ? p.clickCount + 1 : 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = over;
        p.pointerDrag = EventDispatch.GetHandler<IDragHandler>(over);
        if (p.pointerDrag is not null)
            EventDispatch.Execute<IInitializePotentialDragHandler>(p.pointerDrag, p, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private static void Release(PointerEventData p, SceneObject? over)
    {
        EventDispatch.Execute<IPointerUpHandler>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
        var clickHandler = EventDispatch.GetHandler<IPointerClickHandler>(over);
        if (p.pointerPress is not null && p.pointerPress == clickHandler && p.eligibleForClick)
            EventDispatch.Execute<IPointerClickHandler>(p.pointerPress, p, static (h, d) => h.OnPointerClick(d));
        else if (p.pointerDrag is not null && p.dragging)
            EventDispatch.ExecuteUpTree<IDropHandler>(over, p, static (h, d) => h.OnDrop(d));

        p.eligibleForClick = false;
        p.lastPress = p.pointerPress;
        p.pointerPress = null;
        p.rawPointerPress = null;
        if (p.pointerDrag is not null && p.dragging)
            EventDispatch.Execute<IEndDragHandler>(p.pointerDrag, p, static (h, d) => h.OnEndDrag(d));
        p.dragging = false;
        p.pointerDrag = null;
    }

    private void Drag(PointerEventData p)
    {
        if (!p.IsPointerMoving() || p.pointerDrag is null)
            return;
        if (!p.dragging)
        {
            var threshold = (float)pixelDragThreshold;
            if (!p.useDragThreshold || (p.pressPosition - p.position).LengthSquared() >= threshold * threshold)
            {
                EventDispatch.Execute<IBeginDragHandler>(p.pointerDrag, p, static (h, d) => h.OnBeginDrag(d));
                p.dragging = true;
            }
        }
        if (!p.dragging || p.pointerDrag is null)
            return;
        if (p.pointerPress != p.pointerDrag)
        {
            EventDispatch.Execute<IPointerUpHandler>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        EventDispatch.Execute<IDragHandler>(p.pointerDrag, p, static (h, d) => h.OnDrag(d));
    }

    private static void EnterAndExit(PointerEventData p, SceneObject? over)
    {
        if (over is null || p.pointerEnter is null)
        {
            for (var i = 0; i < p.hovered.Count; i++)
                EventDispatch.Execute<IPointerExitHandler>(p.hovered[i], p, static (h, d) => h.OnPointerExit(d));
            p.hovered.Clear();
            if (over is null)
            {
                p.pointerEnter = null;
                return;
            }
        }
        if (p.pointerEnter == over)
            return;

        var common = CommonRoot(p.pointerEnter, over);
        if (p.pointerEnter is not null)
        {
            for (Transform? t = p.pointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && t == common.Transform)
                    break;
                EventDispatch.Execute<IPointerExitHandler>(t.SceneObject, p, static (h, d) => h.OnPointerExit(d));
                p.hovered.Remove(t.SceneObject);
            }
        }
        p.pointerEnter = over;
        // Deepest first, so that leaving everything exits children before their parents.
        var at = 0;
        for (Transform? t = over.Transform; t is not null; t = t.Parent)
        {
            if (common is not null && t == common.Transform)
                break;
            EventDispatch.Execute<IPointerEnterHandler>(t.SceneObject, p, static (h, d) => h.OnPointerEnter(d));
            p.hovered.Insert(at++, t.SceneObject);
        }
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
            return null;
        for (Transform? x = a.Transform; x is not null; x = x.Parent)
        {
            if (b.Transform.IsChildOf(x))
                return x.SceneObject;
        }
        return null;
    }

    // A disabled event system lets go: a drag in progress ends, and what the pointer was over is left.
    private void ReleasePointer()
    {
        var p = _pointer;
        if (p.pointerDrag is not null && p.dragging)
            EventDispatch.Execute<IEndDragHandler>(p.pointerDrag, p, static (h, d) => h.OnEndDrag(d));
        EventDispatch.Execute<IPointerUpHandler>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
        for (var i = 0; i < p.hovered.Count; i++)
            EventDispatch.Execute<IPointerExitHandler>(p.hovered[i], p, static (h, d) => h.OnPointerExit(d));
        p.hovered.Clear();
        p.pointerEnter = null;
        p.pointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
        _seenPointer = false;
    }
}
