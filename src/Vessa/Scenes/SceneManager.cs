namespace Vessa;

/// <summary>The loaded scenes, the active one, and the scene of objects kept across scene loads.</summary>
public static class SceneManager
{
    public const string DontDestroySceneName = "DontDestroyOnLoad";

    private static readonly List<Scene> s_loaded = [];
    private static Scene? s_active;
    private static Scene? s_dontDestroy;
    private static readonly Stack<Scene> s_creationTargets = new();
    private static string[] s_buildScenes = [];

    /// <summary>Raised after a scene was loaded (and populated).</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene was unloaded.</summary>
    public static event Action<Scene>? SceneUnloaded;

    public static IReadOnlyList<Scene> LoadedScenes => s_loaded;

    /// <summary>The number of loaded scenes, without the kept-alive one.</summary>
    public static int LoadedSceneCount => s_loaded.Count;

    /// <summary>The loaded scene at <paramref name="index"/>, in loading order (0 to <see cref="LoadedSceneCount"/> − 1).</summary>
    public static Scene GetSceneAt(int index)
    {
        if ((uint)index >= (uint)s_loaded.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"There are {s_loaded.Count} loaded scenes; {index} is not one of them.");
        return s_loaded[index];
    }

    /// <summary>The scenes the build ships, by name, in build order; a scene's build index is its place here.</summary>
    public static IReadOnlyList<string> BuildScenes => s_buildScenes;

    /// <summary>Names the build's scenes in order; names must be unique and not blank.</summary>
    public static void SetBuildScenes(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var list = names.ToArray();
        if (list.Any(string.IsNullOrWhiteSpace))
            throw new ArgumentException("A build scene needs a name.", nameof(names));
        if (list.Distinct(StringComparer.Ordinal).Count() != list.Length)
            throw new ArgumentException("The build names a scene twice.", nameof(names));
        s_buildScenes = list;
    }

    public static int BuildIndexOf(string sceneName) => Array.IndexOf(s_buildScenes, sceneName);

    /// <summary>The scene new objects go to; made on first use when nothing is loaded.</summary>
    public static Scene ActiveScene
    {
        get
        {
            if (s_active is null || !s_active.IsLoaded)
                s_active = s_loaded.FirstOrDefault(s => s.IsLoaded) ?? CreateScene("Untitled");
            return s_active;
        }
    }

    /// <summary>Holds objects marked to survive scene loads.</summary>
    public static Scene DontDestroyScene => s_dontDestroy ??= new Scene(DontDestroySceneName, "");

    internal static Scene CreationScene => s_creationTargets.Count > 0 ? s_creationTargets.Peek() : ActiveScene;

    public static Scene CreateScene(string name, string path = "")
    {
        var scene = new Scene(name, path);
        s_loaded.Add(scene);
        return scene;
    }

    public static void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == s_dontDestroy)
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded and can't be made active.");
        s_active = scene;
    }

    /// <summary>
    /// Loads a scene: <paramref name="populate"/> fills it (new objects go to it while it runs). In single mode
    /// every loaded scene is unloaded first and the new one becomes active.
    /// </summary>
    public static Scene LoadScene(string name, LoadSceneMode mode, Action<Scene>? populate = null, string path = "")
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in s_loaded.ToArray())
                UnloadScene(old);
        }
        var scene = CreateScene(name, path);
        if (mode == LoadSceneMode.Single)
            s_active = scene;
        if (populate is not null)
            PopulateInto(scene, populate);
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Runs <paramref name="build"/> with new objects going to <paramref name="scene"/>.</summary>
    public static void PopulateInto(Scene scene, Action<Scene> build)
    {
        s_creationTargets.Push(scene);
        try
        {
            build(scene);
        }
        finally
        {
            s_creationTargets.Pop();
        }
    }

    /// <summary>Destroys the scene's objects at once and drops it.</summary>
    public static void UnloadScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == s_dontDestroy)
            return;
        scene.DestroyAll();
        scene.IsLoaded = false;
        s_loaded.Remove(scene);
        if (s_active == scene)
            s_active = s_loaded.FirstOrDefault();
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>
    /// Unloads <paramref name="scene"/> in the next frame; the operation is done once it is gone. A scene the
    /// asset system loaded goes through it, so that its handle and what it held are given back too.
    /// </summary>
    public static SceneUnloadOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var op = new SceneUnloadOperation(scene);
        if (!scene.IsLoaded || scene == s_dontDestroy)
        {
            op.Finish(false);
            return op;
        }
        if (AssetSystem.SceneHandleOf(scene) is { } handle)
        {
            AssetSystem.UnloadSceneAsync(handle).Completed += h => op.Finish(h.Status == AssetStatus.Succeeded);
            return op;
        }
        MainThread.Post(() =>
        {
            var wasLoaded = scene.IsLoaded;
            UnloadScene(scene);
            op.Finish(wasLoaded);
        });
        return op;
    }

    public static Scene? GetSceneByName(string name) => s_loaded.FirstOrDefault(s => s.Name == name);

    internal static void MoveToDontDestroy(SceneObject root)
    {
        if (root.Transform.Parent is not null || root.Scene == s_dontDestroy)
            return;
        root.Scene?.RemoveRoot(root);
        DontDestroyScene.AddRoot(root);
    }

    /// <summary>Every scene that can hold live objects: the loaded ones, then the kept-alive one.</summary>
    public static IEnumerable<Scene> AllScenes()
    {
        for (var i = 0; i < SceneCount; i++)
            yield return SceneAt(i);
    }

    /// <summary>The number of scenes <see cref="SceneAt"/> walks: the loaded ones and the kept-alive one, without allocating.</summary>
    public static int SceneCount => s_loaded.Count + (s_dontDestroy is null ? 0 : 1);

    public static Scene SceneAt(int index) => index < s_loaded.Count ? s_loaded[index] : s_dontDestroy!;

    /// <summary>The first component of the type on an object that is active in the hierarchy, in any scene.</summary>
    public static T? FindFirst<T>() where T : class
    {
        for (var s = 0; s < SceneCount; s++)
        {
            var roots = SceneAt(s).Roots;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = roots[r].GetComponentInChildren<T>(includeInactive: false);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
                root.GetComponentsInChildren(includeInactive, results);
        }
        return results;
    }

    /// <summary>
    /// Finds an active object by name, or by a path whose first segment names a root ("UIRoot/UILayers").
    /// </summary>
    public static SceneObject? FindObject(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                if (!root.ActiveInHierarchy)
                    continue;
                if (slash >= 0)
                {
                    if (root.Name == nameOrPath[..slash] && root.Find(nameOrPath[(slash + 1)..]) is { ActiveInHierarchy: true } hit)
                        return hit;
                }
                else if (FindByName(root, nameOrPath) is { } named)
                {
                    return named;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
            return null;
        if (obj.Name == name)
            return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindByName(child.SceneObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    internal static void Reset()
    {
        foreach (var scene in s_loaded.ToArray())
            scene.DestroyAll();
        s_dontDestroy?.DestroyAll();
        s_loaded.Clear();
        s_active = null;
        s_dontDestroy = null;
        s_creationTargets.Clear();
        s_buildScenes = [];
        SceneLoaded = null;
        SceneUnloaded = null;
    }
}
