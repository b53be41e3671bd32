using AssetBundleManagement;
using Vessa;

namespace ZephraEngine;

/// <summary>
/// Templates and idle instances by asset key. Idle instances wait inactive under "GameObjectCacheRoot",
/// which survives scene loads, and are handed out last in, first out; a key whose template is cached but has
/// no idle instance gets a new copy.
/// </summary>
public sealed class PoolManager : MonoSingleton<PoolManager>
{
    public const string CacheRootName = "GameObjectCacheRoot";

    private readonly Dictionary<string, SceneObject> __goPool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> __instCache = new(StringComparer.Ordinal);
    private SceneObject? __cacheTransRoot;

    /// <summary>Where idle instances wait; found or made again if it went.</summary>
    public Transform CacheRoot
    {
        get
        {
            if (!EngineObject.Alive(__cacheTransRoot))
                __cacheTransRoot = FindOrCreateCacheRoot();
            return __cacheTransRoot!.Transform;
        }
    }

    /// <summary>Whether the key has idle instances or a cached template.</summary>
    public bool CheckHasCached(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return false;
        return (__instCache.TryGetValue(path, out var idle) && idle.Count > 0) || Template(path) is not null;
    }

    /// <summary>Caches <paramref name="go"/> as the key's template and makes <paramref name="inst_count"/> idle copies of it; nothing without a template or a count.</summary>
    public void CacheAndInstGameObject(string path, SceneObject? go, int inst_count)
    {
        if (go is null || inst_count < 1)
            return;
        __goPool[path] = go;
        var idle = IdleList(path);
        var root = CacheRoot;
        for (var i = 0; i < inst_count; i++)
        {
            var copy = Instantiate(go, root);
            copy.SetActive(false);
            idle.Add(copy);
        }
    }

    /// <summary>The most recently added idle instance, else a new copy of the cached template, else null. It isn't activated.</summary>
    public SceneObject? TryGetFromCache(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (__instCache.TryGetValue(path, out var idle))
        {
            while (idle.Count > 0)
            {
                var last = idle[^1];
                idle.RemoveAt(idle.Count - 1);
                // One destroyed by someone else while it waited is no use to anyone.
                if (last.IsAlive)
                    return last;
            }
        }
        return Template(path) is { } template ? Instantiate(template, CacheRoot) : null;
    }

    /// <summary>Caches the key's template with <paramref name="inst_count"/> copies, loading it first unless it is cached; then runs the callback.</summary>
    public void PreLoadGameObjectAsync(string? path, int inst_count, Action? callback)
    {
        if (CheckHasCached(path))
        {
            Utilities.SafeInvoke(callback);
            return;
        }
        AssetsManager.Get().LoadAssetAsync<SceneObject>(path, template =>
        {
            CacheAndInstGameObject(path!, template, inst_count);
            Utilities.SafeInvoke(callback);
        }, AssetReleaseType.NoReference);
    }

    /// <summary>An active instance of the key, from the cache or after loading its template; a failed load never calls back.</summary>
    public void GetGameObjectAsync(string? path, Action<SceneObject?>? callback)
    {
        var cached = TryGetFromCache(path);
        if (cached is not null)
        {
            cached.SetActive(true);
            Utilities.SafeInvoke(callback, cached);
            return;
        }
        PreLoadGameObjectAsync(path, 1, () =>
        {
            var instance = TryGetFromCache(path);
            instance?.SetActive(true);
            Utilities.SafeInvoke(callback, instance);
        });
    }

    /// <summary>Puts the instance back: under the cache root, inactive, last in the key's idle list.</summary>
    public void RecycleGameObject(string path, SceneObject? inst)
    {
        if (inst is null)
            return;
        inst.Transform.SetParent(CacheRoot);
        inst.SetActive(false);
        IdleList(path).Add(inst);
    }

    /// <summary>Destroys every idle instance; with <paramref name="includePooledGo"/> also forgets the cached templates.</summary>
    public void Cleanup(bool includePooledGo)
    {
        foreach (var idle in __instCache.Values)
        {
            foreach (var instance in idle)
                Destroy(instance);
            idle.Clear();
        }
        if (includePooledGo)
            __goPool.Clear();
    }

    protected override void OnCreate()
    {
        if (OnAwake(true))
            __cacheTransRoot = FindOrCreateCacheRoot();
    }

    private static SceneObject FindOrCreateCacheRoot()
    {
        var root = SceneManager.FindObject(CacheRootName);
        if (root is not null)
            return root;
        root = new SceneObject(CacheRootName);
        EngineObject.DontDestroyOnLoad(root);
        return root;
    }

    /// <summary>The cached template of the key; one the asset system has released since is forgotten.</summary>
    private SceneObject? Template(string path)
    {
        if (!__goPool.TryGetValue(path, out var template))
            return null;
        if (template.IsAlive)
            return template;
        __goPool.Remove(path);
        return null;
    }

    private List<SceneObject> IdleList(string path)
    {
        if (!__instCache.TryGetValue(path, out var idle))
            __instCache[path] = idle = [];
        return idle;
    }
}
