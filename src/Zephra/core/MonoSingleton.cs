using Vessa;

namespace ZephraEngine;

/// <summary>
/// A component that exists once per process, reached by its type. <see cref="Get"/> finds an active one or
/// makes one. On creation the component registers itself through <see cref="OnAwake"/> (the default handler
/// keeps it under the "AutoDestroy" root); a later duplicate destroys its own object.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    protected static T? sInstance;

    /// <summary>The instance: the held one, else an active one in the loaded scenes, else a new object named after the type.</summary>
    public static T Get()
    {
        if (!Alive(sInstance))
            sInstance = ComponentSingletonSupport.FindOrCreate<T>();
        return sInstance!;
    }

    /// <summary>The held instance or none; never makes one.</summary>
    public static T? GetCurrent() => Alive(sInstance) ? sInstance : null;

    public static bool Has() => Alive(sInstance);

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
        if (Alive(sInstance) && !ReferenceEquals(sInstance, this))
        {
            Destroy(SceneObject);
            return false;
        }
        Hold(dontDestroyOnLoad);
        return true;
    }

    /// <summary>Takes the role from any other live instance, whose object is destroyed.</summary>
    protected bool OnAwakeDestroyExist(bool dontDestroyOnLoad)
    {
        if (Alive(sInstance) && !ReferenceEquals(sInstance, this))
            Destroy(sInstance!.SceneObject);
        sInstance = null;
        Hold(dontDestroyOnLoad);
        return true;
    }

    /// <summary>Same as <see cref="OnAwakeDestroyExist"/>.</summary>
    protected bool OnAwakeAndReplace(bool dontDestroyOnLoad) => OnAwakeDestroyExist(dontDestroyOnLoad);

    /// <summary>Parks this object under "DontDestroy" (true) or "AutoDestroy" (false).</summary>
    protected void DontDestroyOnLoad(bool dontDestroyOnLoad) =>
        ComponentSingletonSupport.MoveUnder(this, dontDestroyOnLoad ? MonoSingletonParent.DontDestroyRoot : MonoSingletonParent.AutoDestroyRoot);

    private void Hold(bool dontDestroyOnLoad)
    {
        sInstance = (T)this;
        DontDestroyOnLoad(dontDestroyOnLoad);
    }
}
