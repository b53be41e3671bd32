using Vessa;

namespace Brask;

/// <summary>
/// A component singleton that lives on an instantiated template. The first one created holds the role,
/// survives scene loads and registers with <see cref="SingletonManager"/>, which unloads it with the others.
/// </summary>
public abstract class RuntimeOrletSingletonCache<T> : Behaviour, ISingletonCache where T : Component
{
    private static T? _Instance;
    private static bool _Valid;
    private static bool _AutoDestory;

    /// <summary>The held instance, or none with a warning.</summary>
    public static T? Instance
    {
        get
        {
            if (!Alive(_Instance))
            {
                _Instance = null;
                ZephraEngine.GameLogger.LogWarning("You should not use the " + typeof(T).Name + " after it already destory!");
            }
            else
            {
                _Valid = true;
            }
            return _Instance;
        }
    }

    public static bool Valid => _Valid;

    /// <summary>Set when the held instance went away by being destroyed rather than unloaded.</summary>
    public static bool AutoDestory => _AutoDestory;

    public void OnLoadSingleton() => SingletonManager.instance.Add(this);

    public void UnLoadSingleton()
    {
        SingletonManager.Instance?.Remove(this);
        DestroyImmediate(SceneObject);
        _Valid = false;
        _Instance = null;
        _AutoDestory = false;
    }

    protected override void OnCreate()
    {
        if (Alive(_Instance) && !HoldsThis())
            return;
        _Instance = GetComponent<T>();
        DontDestroyOnLoad(SceneObject);
        OnLoadSingleton();
        _Valid = true;
    }

    protected override void OnDestroy()
    {
        if (!HoldsThis())
            return;
        _Instance = null;
        _Valid = false;
        _AutoDestory = true;
    }

    /// <summary>Whether the held instance is this cache's own component.</summary>
    private bool HoldsThis() => _Instance is not null && ReferenceEquals(_Instance.SceneObject, SceneObject);
}
