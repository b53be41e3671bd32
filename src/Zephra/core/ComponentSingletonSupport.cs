using Vessa;

namespace ZephraEngine;

/// <summary>What the two component-singleton flavours share: find or make the component, and their root objects.</summary>
internal static class ComponentSingletonSupport
{
    /// <summary>An active <typeparamref name="T"/> in the loaded scenes, else a new object named after the type with one added.</summary>
    public static T FindOrCreate<T>() where T : Component
    {
        var found = SceneManager.FindFirst<T>();
        if (found is not null)
            return found;
        var go = new SceneObject(typeof(T).Name);
        return (T)go.AddComponent(typeof(T));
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
