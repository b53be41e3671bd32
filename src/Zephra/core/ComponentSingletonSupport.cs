using Vessa;

namespace ZephraEngine;

/// <summary>What the two component-singleton flavours share: find or make the component, and their root objects.</summary>
internal static class ComponentSingletonSupport
{
    /// <summary>An active <typeparamref name="T"/> in the loaded scenes, else a new object named after the type with one added.</summary>
    public static T FindOrCreate<T>() where T : Component
    {
        var found = FindLive<T>();
        if (found is not null)
            return found;
        var go = new SceneObject(typeof(T).Name);
        return (T)go.AddComponent(typeof(T));
    }

    /// <summary>The first active <typeparamref name="T"/> in the loaded scenes that is not about to be destroyed.</summary>
    public static T? FindLive<T>() where T : Component
    {
        var first = SceneManager.FindFirst<T>();
        if (first is null || !IsDestroyPending(first))
            return first;
        // Rare: only right after a destroy in the same frame, so the walk over all of them may allocate.
        foreach (var found in SceneManager.FindAll<T>())
        {
            if (!IsDestroyPending(found))
                return found;
        }
        return null;
    }

    /// <summary>Alive and not queued to go at the end of the frame, itself or through an object above it.</summary>
    public static bool IsLive(Component? component) => EngineObject.Alive(component) && !IsDestroyPending(component!);

    private static bool IsDestroyPending(Component component)
    {
        if (component.IsDestroyPending)
            return true;
        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.IsDestroyPending)
                return true;
        }
        return false;
    }

    /// <summary>The root held in <paramref name="root"/>, made again when missing or destroyed (a scene change takes the non-kept one).</summary>
    public static SceneObject EnsureRoot(ref SceneObject? root, string name, bool keepAlive)
    {
        if (EngineObject.Alive(root))
            return root!;
        root = new SceneObject(name);
        if (keepAlive)
            EngineObject.DontDestroyOnLoad(root);
        return root;
    }

    public static void MoveUnder(Component component, SceneObject root) => component.Transform.SetParent(root.Transform);
}
