using Vessa;

/// <summary>
/// The game-side component singleton: as the framework's, with its own roots, and a duplicate is reported
/// on the engine's console as an error.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    protected static T? sInstance;

    /// <summary>The instance: the held one, else an active one in the loaded scenes, else a new object named after the type.</summary>
    public static T Get()
    {
        if (!Alive(sInstance))
            sInstance = ZephraEngine.ComponentSingletonSupport.FindOrCreate<T>();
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
    /// Registers this component as the instance and parks it under a root; false (this object destroyed and
    /// an error logged) when another live instance holds the role already.
    /// </summary>
    protected bool OnAwake(bool dontDestroyOnLoad)
    {
        if (Alive(sInstance) && !ReferenceEquals(sInstance, this))
        {
            EngineConsole.Error(string.Format("Can't add more than two '{0}'. Fixes it please!", typeof(T).Name));
            Destroy(SceneObject);
            return false;
        }
        sInstance = (T)this;
        DontDestroyOnLoad(dontDestroyOnLoad);
        return true;
    }

    /// <summary>Parks this object under "DontDestroy" (true) or "AutoDestroy" (false).</summary>
    protected void DontDestroyOnLoad(bool dontDestroyOnLoad) =>
        ZephraEngine.ComponentSingletonSupport.MoveUnder(this, dontDestroyOnLoad ? MonoSingletonParent.DontDestroyRoot : MonoSingletonParent.AutoDestroyRoot);
}
