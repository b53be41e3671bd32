namespace Brask;

/// <summary>A plain object that exists once per process: made on first use with its parameterless constructor, then initialised.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    protected static T? s_instance;

    /// <summary>The instance, made when there is none.</summary>
    public static T instance => GetInstance();

    /// <summary>The instance or none; never makes one.</summary>
    public static T? Instance => s_instance;

    public static T GetInstance()
    {
        if (s_instance is null)
        {
            // Held before Init so that Init can reach the instance.
            s_instance = new T();
            s_instance.Init();
        }
        return s_instance;
    }

    public static bool HasInstance() => s_instance is not null;

    public static void CreateInstance() => GetInstance();

    /// <summary>Un-initialises the instance and forgets it.</summary>
    public static void DestroyInstance()
    {
        if (s_instance is null)
            return;
        // Still held while it un-initialises: what it unloads may look it up to deregister.
        s_instance.UnInit();
        s_instance = null;
    }

    protected virtual void Init() { }

    protected virtual void UnInit() => OnDestroy();

    protected virtual void OnDestroy() { }
}
