using System.Numerics;
using Vessa;

namespace AVG;

/// <summary>Named pools of template copies; a key's pool is named after its file name without extension.</summary>
public sealed class GameObjectPoolManager : global::MonoSingleton<GameObjectPoolManager>
{
    private static readonly Dictionary<string, GameObjectPool> sObjectPools = new(StringComparer.Ordinal);

    /// <summary>Makes the key's pool (or takes the one there is, with a warning) and initialises it.</summary>
    public void CreateObjectPool(string? path, int startCount, Transform? poolParent, Action<GameObjectPool>? callBack)
    {
        if (string.IsNullOrEmpty(path))
            EngineConsole.Warning("[GameObjectPool] path is null");
        var name = PoolName(path);
        if (sObjectPools.TryGetValue(name, out var pool))
            EngineConsole.Warning("[GameObjectPool]" + name + "pool is exsit");
        else
        {
            var root = new SceneObject(name + "Pool", typeof(RectTransform));
            if (poolParent is not null)
                root.Transform.SetParent(poolParent, worldPositionStays: false);
            root.Transform.LocalPosition = Vector3.Zero;
            root.Transform.LocalScale = Vector3.One;
            root.Transform.LocalRotation = Quaternion.Identity;
            pool = new GameObjectPool(path, root);
            // A pool without a key takes no root; the object made for it would only lie about.
            if (pool.objectPoolParent is null)
                EngineObject.Destroy(root);
            sObjectPools[name] = pool;
        }
        pool.Initialize(startCount, callBack);
    }

    /// <summary>Releases the key's pool and forgets it.</summary>
    public void DeleteObjectPool(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            EngineConsole.Warning("[GameObjectPool] path is null");
            return;
        }
        var name = PoolName(path);
        if (!sObjectPools.Remove(name, out var pool))
        {
            EngineConsole.Warning("[GameObjectPool]" + name + "pool is not exsit");
            return;
        }
        pool.Release();
    }

    /// <summary>The key's pool, or null with a warning.</summary>
    public GameObjectPool? GetObjectPool(string? path)
    {
        var name = PoolName(path);
        if (sObjectPools.TryGetValue(name, out var pool))
            return pool;
        EngineConsole.Warning("[GameObjectPool]" + name + "pool is not exsit");
        return null;
    }

    /// <summary>Forgets every pool without releasing it, for a fresh start.</summary>
    internal static void ResetPools() => sObjectPools.Clear();

    private static string PoolName(string? path) => Path.GetFileNameWithoutExtension(path ?? "");
}
