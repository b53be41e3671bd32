using Vessa;

namespace ZephraEngine;

/// <summary>
/// What both component-singleton flavours do: hold one instance per type, find or make it, destroy it, and
/// register a new component on creation, parking it under the flavour's "DontDestroy" or "AutoDestroy" root.
/// A flavour says which roots it parks under and what a duplicate does besides destroying itself.
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour where T : ComponentSingleton<T>
{
    protected static T? sInstance;

    /// <summary>
    /// The instance: the held one, else an active one in the loaded scenes, else a new object named after the
    /// type. One whose object is about to be destroyed (at the end of this frame) no longer counts.
    /// </summary>
    public static T Get()
    {
        if (!Held(sInstance))
            sInstance = ComponentSingletonSupport.FindOrCreate<T>();
        return sInstance!;
    }

    /// <summary>The held instance or none; never makes one.</summary>
    public static T? GetCurrent() => Held(sInstance) ? sInstance : null;

    public static bool Has() => Held(sInstance);

    /// <summary>Destroys the instance's object at the end of the frame and forgets it.</summary>
    public static void SafeDestroy()
    {
        if (sInstance is null)
            return;
        Destroy(sInstance.SceneObject);
        sInstance = null;
    }

    /// <summary>Destroys the instance's object at once and forgets it.</summary>
    public static void SafeDestroyImmediate()
    {
        if (sInstance is null)
            return;
        var held = sInstance;
        sInstance = null;
        DestroyImmediate(held.SceneObject);
    }

    protected override void OnCreate() => OnAwake(false);

    /// <summary>
    /// Registers this component as the instance and parks it under a root; false (and this object destroyed)
    /// when another live instance holds the role already.
    /// </summary>
    protected bool OnAwake(bool dontDestroyOnLoad)
    {
        if (Held(sInstance) && !ReferenceEquals(sInstance, this))
        {
            OnDuplicate();
            Destroy(SceneObject);
            return false;
        }
        Hold(dontDestroyOnLoad);
        return true;
    }

    /// <summary>Parks this object under "DontDestroy" (true) or "AutoDestroy" (false).</summary>
    protected void DontDestroyOnLoad(bool dontDestroyOnLoad) => ComponentSingletonSupport.MoveUnder(this, Root(dontDestroyOnLoad));

    /// <summary>The flavour's "DontDestroy" root (true) or "AutoDestroy" root (false).</summary>
    private protected abstract SceneObject Root(bool dontDestroyOnLoad);

    /// <summary>Called when a second instance meets the held one, before it destroys its own object.</summary>
    private protected virtual void OnDuplicate()
    {
    }

    /// <summary>Whether <paramref name="instance"/> can serve as the instance: alive and not about to be destroyed.</summary>
    private protected static bool Held(T? instance) => ComponentSingletonSupport.IsLive(instance);

    private protected void Hold(bool dontDestroyOnLoad)
    {
        sInstance = (T)this;
        DontDestroyOnLoad(dontDestroyOnLoad);
    }
}
