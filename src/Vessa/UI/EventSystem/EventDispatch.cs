namespace Vessa.UI;

/// <summary>Sends pointer events to the handler components of an object, or of the first object up the tree that has one.</summary>
public static class EventDispatch
{
    /// <summary>Calls every enabled <typeparamref name="T"/> on <paramref name="target"/>; false when it has none.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive || !target.ActiveInHierarchy)
            return false;
        data.ResetUsed();
        var handled = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && IsOn(components[i]))
            {
                handled = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    EngineConsole.Error($"{components[i].GetType().Name} on '{target.Name}' threw handling {typeof(T).Name}: {e}");
                }
            }
        }
        return handled;
    }

    /// <summary>Sends to the first object from <paramref name="start"/> up that handles <typeparamref name="T"/>; returns it, or null.</summary>
    public static SceneObject? ExecuteUpTree<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var handler = GetHandler<T>(start);
        if (handler is not null)
            Execute(handler, data, call);
        return handler;
    }

    /// <summary>The first object from <paramref name="start"/> up with an enabled <typeparamref name="T"/>.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        if (start is null || !start.IsAlive)
            return null;
        for (Transform? t = start.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.SceneObject))
                return t.SceneObject;
        }
        return null;
    }

    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        if (!obj.ActiveInHierarchy)
            return false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsOn(components[i]))
                return true;
        }
        return false;
    }

    private static bool IsOn(Component c) => c.IsAlive && (c is not Behaviour b || b.Enabled);
}
