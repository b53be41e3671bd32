namespace Brask;

/// <summary>
/// A singleton that <see cref="SingletonManager"/> unloads collectively. Unloading must remove the cache from
/// the manager.
/// </summary>
public interface ISingletonCache
{
    void OnLoadSingleton();

    void UnLoadSingleton();
}
