namespace Vessa;

/// <summary>
/// Sends the mouse to the colliders under it, once a frame before the per-frame updates: the pointer's ray
/// through each camera, the deepest camera first, against the 3D and 2D colliders on the layers that camera
/// draws; the nearest hit of the first camera that hits anything is the object under the pointer. Its
/// behaviours hear <see cref="Behaviour.OnMouseEnter"/> and <see cref="Behaviour.OnMouseExit"/> as the
/// pointer comes and goes, <see cref="Behaviour.OnMouseDown"/> when the left button is pressed over it, and
/// then, on the object pressed, <see cref="Behaviour.OnMouseDrag"/> every later frame the button is held and
/// <see cref="Behaviour.OnMouseUp"/> when it is released, wherever the pointer is by then.
/// </summary>
public static class MouseEvents
{
    private static readonly List<Camera> s_cameras = [];
    private static readonly List<Behaviour> s_receivers = [];
    private static readonly Comparison<Camera> s_deepestFirst = static (a, b) => b.depth.CompareTo(a.depth);
    private static SceneObject? s_over;
    private static SceneObject? s_pressed;

    /// <summary>The object under the pointer as of this frame's mouse events, or null.</summary>
    public static SceneObject? Over => Alive(s_over) ? s_over : null;

    internal static void Process()
    {
        if (Physics.ColliderCount == 0 && Physics2D.ColliderCount == 0 && s_over is null && s_pressed is null)
            return;
        var hit = FindUnderPointer();
        if (hit != s_over)
        {
            var left = s_over;
            s_over = hit;
            if (Alive(left))
                Send(left!, static b => b.OnMouseExit());
            if (hit is not null)
                Send(hit, static b => b.OnMouseEnter());
        }
        if (Input.GetMouseButtonDown(0))
        {
            s_pressed = hit;
            if (hit is not null)
                Send(hit, static b => b.OnMouseDown());
        }
        else if (Input.GetMouseButton(0) && Alive(s_pressed))
        {
            Send(s_pressed!, static b => b.OnMouseDrag());
        }
        if (Input.GetMouseButtonUp(0))
        {
            var pressed = s_pressed;
            s_pressed = null;
            if (Alive(pressed))
                Send(pressed!, static b => b.OnMouseUp());
        }
    }

    internal static void Reset()
    {
        s_over = null;
        s_pressed = null;
        s_cameras.Clear();
        s_receivers.Clear();
    }

    private static SceneObject? FindUnderPointer()
    {
        s_cameras.Clear();
        for (var s = 0; s < SceneManager.SceneCount; s++)
        {
            var roots = SceneManager.SceneAt(s).Roots;
            for (var r = 0; r < roots.Count; r++)
                roots[r].GetComponentsInChildren(false, s_cameras);
        }
        s_cameras.Sort(s_deepestFirst);
        var pointer = Input.MousePosition;
        foreach (var camera in s_cameras)
        {
            if (!camera.IsActiveAndEnabled)
                continue;
            var ray = camera.ScreenPointToRay(pointer);
            var mask = camera.cullingMask & Physics.DefaultRaycastLayers;
            var reach = camera.farClipPlane;
            SceneObject? nearest = null;
            var nearestDistance = float.PositiveInfinity;
            if (Physics.Raycast(ray, out var hit3, reach, mask))
            {
                nearest = hit3.Collider!.SceneObject;
                nearestDistance = hit3.Distance;
            }
            var hit2 = Physics2D.GetRayIntersection(ray, reach, mask);
            if (hit2.Collider is not null && hit2.Distance < nearestDistance)
                nearest = hit2.Collider.SceneObject;
            if (nearest is not null)
                return nearest;
        }
        return null;
    }

    private static void Send(SceneObject target, Action<Behaviour> call)
    {
        // Gathered first: a handler may add or remove components.
        s_receivers.Clear();
        target.GetComponents(s_receivers);
        for (var i = 0; i < s_receivers.Count; i++)
        {
            var b = s_receivers[i];
            if (!b.IsActiveAndEnabled)
                continue;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                EngineConsole.Error($"{b.GetType().Name} on '{b.Name}' threw: {e}");
            }
        }
    }

    private static bool Alive(SceneObject? o) => o is not null && o.IsAlive;
}
