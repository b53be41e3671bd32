using System.Numerics;
using Vessa;
using Vessa.Lua;
using Vessa.UI;
using ZephraEngine;

namespace AVG;

/// <summary>
/// Makes a UI or scene object pressable, long-pressable and draggable, and a drop target for other such
/// pieces. Input comes from the UI event system (<see cref="useEventSystem"/>) or from the engine's mouse
/// events on the object's collider; in the second mode the piece follows the pointer and, while dragged,
/// tells the pieces under it that it entered, stays over or left them, and that it was let go on them. The
/// host only measures and reports: every outcome goes to script callbacks.
/// </summary>
public class UIEventExtensionBase : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string UICameraPath = "UIRoot/UICamera";
    private const string PlaceLine = " pointePlaceCallBack is come!";
    private const string TriggerLine = "OnTriggerEnter2D";

    /// <summary>The piece being dragged; cleared when a drag ends.</summary>
    public static UIEventExtensionBase? curSelectObj;

    public bool useEventSystem = true;

    public Action? pointerClickCallBack;
    public Action? pointerLongPressCallBack;
    public Action? pointerDownCallBack;
    public Action? pointerUpCallBack;
    public Action? pointerPressCallBack;
    public Action? pointerOnDragCallBack;
    public Action? pointerBeginDragCallback;
    public Action? pointerEndDragToPer1CallBack;
    public Action? pointerEndDragToPer60CallBack;
    public Action? pointerEndDragToLessPer60CallBack;

    /// <summary>Something was dropped on this piece: the dropped object and its script table.</summary>
    public Action<SceneObject, LuaTable?>? pointePlaceCallBack;

    /// <summary>A dragged piece (its object name and script table) entered, stays over, or left this piece.</summary>
    public Action<string, LuaTable?>? triggerEnterCallBack;
    public Action<string, LuaTable?>? triggerStayCallBack;
    public Action<string, LuaTable?>? triggerExitCallBack;

    /// <summary>Seconds that part a click from a long press.</summary>
    public float ping = 0.5f;
    public bool isDown;
    public bool isPress;
    public float lastTime;
    public bool updatePosition;
    public bool dragEnabled = true;
    public bool xAixsMoveOnly;
    public bool dragNotReturnCenter;
    public bool isReturnOriginalPos;
    public Vector3 returnPos;
    public bool returnOnCancelled = true;
    public float returnDuration = 0.5f;
    public Vector3 dragDelta;
    public Vector3 dragStartPostion;
    public Vector3 dragNewPostion;
    public bool triggerEnabled;
    public bool isLoosen;
    public SceneObject? triggerGo;
    public ScrollRect? scrollRectParent;
    public bool OnHover;
    public LuaTable? luaViewTable;

    private readonly List<RaycastHit2D> _hits = [];
    private readonly List<RaycastResult> _uiHits = [];

    public void SetLuaViewValue(LuaTable? table) => luaViewTable = table;

    public void ReleaseLuaViewValue() => luaViewTable = null;

    public void AddOnPointerClickEvent(Action callBack) => pointerClickCallBack += callBack;
    public void AddOnPointerLongPressEvent(Action callBack) => pointerLongPressCallBack += callBack;
    public void AddOnPointerDownEvent(Action callBack) => pointerDownCallBack += callBack;
    public void AddOnPointerPressEvent(Action callBack) => pointerPressCallBack += callBack;
    public void AddOnPointerUpEvent(Action callBack) => pointerUpCallBack += callBack;
    public void AddEndDragToPer1Event(Action callBack) => pointerEndDragToPer1CallBack += callBack;
    public void AddEndDragToLessPer60Event(Action callBack) => pointerEndDragToLessPer60CallBack += callBack;
    public void AddEndDragToPer60Event(Action callBack) => pointerEndDragToPer60CallBack += callBack;
    public void AddOnDragEvent(Action callBack) => pointerOnDragCallBack += callBack;
    public void AddPlaceEvent(Action<SceneObject, LuaTable?> callBack) => pointePlaceCallBack += callBack;
    public void AddTriggerStayEvent(Action<string, LuaTable?> callBack) => triggerStayCallBack += callBack;
    public void AddTriggerExitEvent(Action<string, LuaTable?> callBack) => triggerExitCallBack += callBack;
    public void AddBeginDragEvent(Action callBack) => pointerBeginDragCallback = callBack;
    public void AddTriggerEnterEvent(Action<string, LuaTable?> callBack) => triggerEnterCallBack = callBack;

    public void RemoveOnPointerClickEvent(Action callBack) => pointerClickCallBack -= callBack;
    public void RemoveOnPointerAllClickEvent() => pointerClickCallBack = null;
    public void RemoveOnPointerAllLongPressEvent() => pointerLongPressCallBack = null;
    public void RemoveOnPointerAllDownEvent() => pointerDownCallBack = null;
    public void RemoveOnPointerAllPressEvent() => pointerPressCallBack = null;
    public void RemoveOnPointerAllUpEvent() => pointerUpCallBack = null;
    public void RemoveBeginDragEvent() => pointerBeginDragCallback = null;
    public void RemoveAllEndToPer1fDragEvent() => pointerEndDragToPer1CallBack = null;
    public void RemoveAllEndToLessPer60fDragEvent() => pointerEndDragToLessPer60CallBack = null;
    public void RemoveAllEndToPer60fDragEvent() => pointerEndDragToPer60CallBack = null;
    public void RemoveAllOnDragEvent() => pointerOnDragCallBack = null;
    public void RemoveAllPlaceEvent() => pointePlaceCallBack = null;
    public void RemoveAllTriggerEnterEvent() => triggerEnterCallBack = null;
    public void RemoveAllTriggerStayEvent() => triggerStayCallBack = null;
    public void RemoveAllTriggerExitEvent() => triggerExitCallBack = null;

    protected override void OnStart()
    {
        if (isReturnOriginalPos)
            returnPos = Transform.Position;
        scrollRectParent = Transform.Parent?.SceneObject.GetComponentInParent<ScrollRect>();
    }

    protected override void OnUpdate()
    {
        if (!isDown)
            return;
        if (Now - lastTime > ping && !OnHover)
        {
            isPress = true;
            Callbacks.Invoke(pointerLongPressCallBack);
        }
        Callbacks.Invoke(pointerPressCallBack);
    }

    protected override void OnLateUpdate()
    {
        if (updatePosition)
        {
            Transform.Position = xAixsMoveOnly
                ? Transform.Position with { X = dragNewPostion.X }
                : dragNewPostion;
            updatePosition = false;
        }
        if (triggerGo is { IsAlive: true } && triggerGo.GetComponent<UIEventExtensionBase>() is { } target && isLoosen)
        {
            isLoosen = false;
            if (target.pointePlaceCallBack is not null)
            {
                LogWrapper.LogInfo(PlaceLine);
                Callbacks.Invoke(target.pointePlaceCallBack, SceneObject, luaViewTable);
            }
        }
    }

    public void DoPointerDown()
    {
        isLoosen = false;
        lastTime = Now;
        isDown = true;
        Callbacks.Invoke(pointerDownCallBack);
    }

    public void DoPointerUp()
    {
        isLoosen = true;
        if (isDown)
        {
            isDown = false;
            if (Now - lastTime < ping && !OnHover)
                Callbacks.Invoke(pointerClickCallBack);
        }
        isPress = false;
        Callbacks.Invoke(pointerUpCallBack);
    }

    public virtual void DoBeginDrag()
    {
        if (!dragEnabled)
            return;
        Callbacks.Invoke(pointerBeginDragCallback);
        var camera = DragCamera();
        if (camera is null)
            return;
        dragDelta = PointerWorldPoint(camera) - Transform.Position;
        dragStartPostion = Transform.Position;
    }

    public virtual void DoDrag()
    {
        if (!dragEnabled)
            return;
        Callbacks.Invoke(pointerOnDragCallBack);
        var camera = DragCamera();
        if (camera is null)
            return;
        dragNewPostion = PointerWorldPoint(camera);
        if (dragNotReturnCenter)
            dragNewPostion -= dragDelta;
        updatePosition = true;
        if (SceneObject.RectTransform is { } rect && MathF.Abs(rect.AnchoredPosition.X) >= 0.01f * rect.Width)
            Callbacks.Invoke(pointerEndDragToPer1CallBack);
        RayCastOtherCollider(camera);
    }

    public virtual void DoEndDrag()
    {
        if (!dragEnabled)
            return;
        curSelectObj = null;
        if (SceneObject.RectTransform is not { } rect)
            return;
        // Half the width: moved that far or more counts as a swipe.
        if (MathF.Abs(rect.AnchoredPosition.X) >= 0.5f * rect.Width)
            Callbacks.Invoke(pointerEndDragToPer60CallBack);
        else
            Callbacks.Invoke(pointerEndDragToLessPer60CallBack);
    }

    /// <summary>Looks for drop targets under <see cref="dragNewPostion"/> among the 2D colliders.</summary>
    public void RayCastOtherCollider(Camera currentCamera)
    {
        ArgumentNullException.ThrowIfNull(currentCamera);
        // The cast runs along the camera's ray through the piece, flattened onto the colliders' plane; for a
        // camera looking straight along z that is no direction at all: the colliders under the piece.
        var ray = currentCamera.ScreenPointToRay(AsVector2(currentCamera.WorldToScreenPoint(dragNewPostion)));
        var origin = new Vector2(dragNewPostion.X, dragNewPostion.Y);
        Physics2D.RaycastAll(origin, new Vector2(ray.Direction.X, ray.Direction.Y), _hits, ignore: Transform);
        foreach (var hit in _hits)
        {
            if (hit.Collider is { } c && !ConsiderTarget(c.SceneObject))
                return;
        }
    }

    /// <summary>The drop-target search of <see cref="RayCastOtherCollider"/> over the UI graphics under the pointer.</summary>
    public void RayCastOtherRectTransform(Camera? currentCamera, PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (EventSystem.current is not { } events)
            return;
        events.RaycastAll(eventData, _uiHits);
        foreach (var hit in _uiHits)
        {
            if (hit.sceneObject is { } o && !ConsiderTarget(o))
                return;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (useEventSystem)
            DoPointerDown();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (useEventSystem)
            DoPointerUp();
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!useEventSystem)
            return;
        OnHover = true;
        ScrollView?.OnBeginDrag(eventData);
        DoBeginDrag();
    }

    /// <summary>A piece doesn't follow the pointer in this mode; the enclosing list still scrolls with it.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (useEventSystem)
            ScrollView?.OnDrag(eventData);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (!useEventSystem)
            return;
        OnHover = false;
        ScrollView?.OnEndDrag(eventData);
        DoEndDrag();
    }

    protected override void OnMouseDown()
    {
        if (useEventSystem)
            return;
        DoBeginDrag();
        DoPointerDown();
    }

    protected override void OnMouseDrag()
    {
        if (!useEventSystem)
            DoDrag();
    }

    protected override void OnMouseUp()
    {
        if (useEventSystem)
            return;
        DoPointerUp();
        DoEndDrag();
    }

    private static float Now => (float)Time.GameTime;

    private ScrollRect? ScrollView => scrollRectParent is { IsAlive: true } s ? s : null;

    /// <summary>
    /// One hit of the drop-target search; false stops the search. The piece's own colliders and graphics are
    /// never targets: the piece always lies under itself.
    /// </summary>
    private bool ConsiderTarget(SceneObject hit)
    {
        if (hit.Transform.IsChildOf(Transform))
            return true;
        var target = hit.GetComponent<UIEventExtensionBase>();
        if (triggerGo != hit)
        {
            if (!triggerEnabled)
                return false;
            LogWrapper.LogInfo(TriggerLine);
            if (target is not null && !isLoosen)
            {
                if (triggerGo is { IsAlive: true } && triggerGo.GetComponent<UIEventExtensionBase>() is { triggerExitCallBack: { } exit })
                    Callbacks.Invoke(exit, SceneObject.Name, luaViewTable);
                Callbacks.Invoke(target.triggerEnterCallBack, SceneObject.Name, luaViewTable);
                triggerGo = hit;
            }
        }
        else if (target is not null)
        {
            Callbacks.Invoke(target.triggerStayCallBack, SceneObject.Name, luaViewTable);
        }
        return true;
    }

    /// <summary>The UI camera; without one in the scene, the camera of the piece's canvas, else the main camera.</summary>
    private Camera? DragCamera()
    {
        var camera = SceneManager.FindObject(UICameraPath)?.GetComponent<Camera>()
            ?? SceneObject.GetComponentInParent<Canvas>()?.EventCamera
            ?? CameraManager.MainCamera;
        if (camera is null)
            LogWrapper.LogError("[UIEventExtensionBase] no camera to drag " + SceneObject.Name + " with");
        return camera;
    }

    /// <summary>The world point under the pointer at the piece's own depth in front of the camera.</summary>
    private Vector3 PointerWorldPoint(Camera camera)
    {
        var depth = camera.WorldToScreenPoint(Transform.Position).Z;
        var mouse = Input.MousePosition;
        return camera.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, depth));
    }

    private static Vector2 AsVector2(Vector3 v) => new(v.X, v.Y);
}
