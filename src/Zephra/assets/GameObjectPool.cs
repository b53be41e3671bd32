using System.Numerics;
using AssetBundleManagement;
using Vessa;
using ZephraEngine;

namespace AVG;

/// <summary>
/// Copies of one template made ahead under a root object and handed out first in, first out. Idle copies
/// wait inactive under the root; a pool with none left makes a new copy.
/// </summary>
public sealed class GameObjectPool
{
    public readonly List<SceneObject> gameObjectPool = [];
    public SceneObject? objectOrlet;
    public SceneObject? objectPoolParent;
    public bool isInit;
    public string orletPath = "";

    // Counts template loads, so that one arriving after a release is dropped.
    private int _loads;

    /// <summary>A pool of the template under <paramref name="path"/>; without a root, a new object named after the key's file is its root.</summary>
    public GameObjectPool(string? path, SceneObject? root)
    {
        if (string.IsNullOrEmpty(path))
        {
            EngineConsole.Warning("[GameObjectPool] path is null");
            return;
        }
        orletPath = path;
        objectPoolParent = root ?? new SceneObject(Path.GetFileName(path));
    }

    /// <summary>The first call loads the template and makes <paramref name="startCount"/> idle copies, then calls back; later calls call back at once.</summary>
    public void Initialize(int startCount, Action<GameObjectPool>? CallBack)
    {
        if (isInit)
        {
            Utilities.SafeInvoke(CallBack, this);
            return;
        }
        isInit = true;
        var load = ++_loads;
        AssetsManager.Get().LoadAssetAsync<SceneObject>(orletPath, template =>
        {
            if (load != _loads || !isInit)
                return;
            objectOrlet = template;
            for (var i = 0; i < startCount; i++)
            {
                var copy = NewCopy(template);
                copy.SetActive(false);
                gameObjectPool.Add(copy);
            }
            Utilities.SafeInvoke(CallBack, this);
        }, AssetReleaseType.NoReference);
    }

    /// <summary>The oldest idle copy, activated; else a new copy once the template is there; else null.</summary>
    public SceneObject? Spawn()
    {
        if (gameObjectPool.Count > 0)
        {
            var first = gameObjectPool[0];
            first.SetActive(true);
            gameObjectPool.RemoveAt(0);
            return first;
        }
        return objectOrlet is { IsAlive: true } template ? NewCopy(template) : null;
    }

    /// <summary>Takes a copy back, inactive; nothing checks that it came from this pool or isn't here already.</summary>
    public void DeSpawn(SceneObject? go)
    {
        if (go is null)
            return;
        go.SetActive(false);
        gameObjectPool.Add(go);
    }

    /// <summary>Destroys the root with every copy under it at once, and gives the template back.</summary>
    public void Release()
    {
        isInit = false;
        _loads++;
        if (objectPoolParent is null)
            return;
        EngineObject.DestroyImmediate(objectPoolParent);
        gameObjectPool.Clear();
        if (objectOrlet is not null)
            AssetsManager.Get().UnLoadAsset(objectOrlet);
        objectOrlet = null;
        objectPoolParent = null;
    }

    private SceneObject NewCopy(SceneObject template)
    {
        var copy = EngineObject.Instantiate(template, objectPoolParent?.Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalRotation = Quaternion.Identity;
        return copy;
    }
}
