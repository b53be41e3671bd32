using Vessa;

namespace ZephraEngine;

/// <summary>
/// A component singleton bound to the loaded scenes: found on first access, never made. Reading it after
/// the instance has gone warns, since the caller outlived it.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    private static T? _Instance;
    private static bool _Valid;
    private static bool _WasValid;

    /// <summary>The active instance in the loaded scenes, or none.</summary>
    public static T? Instance
    {
        get
        {
            if (!ComponentSingletonSupport.IsLive(_Instance))
                _Instance = ComponentSingletonSupport.FindLive<T>();
            if (_Instance is null)
            {
                _Valid = false;
                if (_WasValid)
                    GameLogger.LogWarning("You should not use the " + typeof(T).Name + " after it already destory!");
                return null;
            }
            _Valid = true;
            _WasValid = true;
            return _Instance;
        }
    }

    /// <summary>Whether the instance was valid at the last access.</summary>
    public static bool Valid => _Valid;

    protected override void OnDestroy()
    {
        _Instance = null;
        _Valid = false;
    }
}
