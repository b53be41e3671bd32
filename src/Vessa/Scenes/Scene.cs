namespace Vessa;

/// <summary>A loaded scene: an ordered list of root objects.</summary>
public sealed class Scene
{
    private static int s_nextHandle;
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, string path)
    {
        Name = name;
        Path = path;
        Handle = Interlocked.Increment(ref s_nextHandle);
        IsLoaded = true;
    }

    public string Name { get; }

    /// <summary>The key or file the scene came from; empty for a scene made in code.</summary>
    public string Path { get; }

    public int Handle { get; }

    /// <summary>The scene's place in the build's scene list (<see cref="SceneManager.SetBuildScenes"/>); -1 when the build doesn't list it.</summary>
    public int BuildIndex => SceneManager.BuildIndexOf(Name);

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>The roots as the list itself, for loops that must not allocate.</summary>
    internal List<SceneObject> Roots => _roots;

    public int RootCount => _roots.Count;

    internal void AddRoot(SceneObject obj)
    {
        obj.SetSceneOfRoot(this);
        _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        obj.SetSceneOfRoot(null);
    }

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>Destroys every root at once, last first.</summary>
    internal void DestroyAll()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count)
                EngineObject.DestroyImmediate(_roots[i]);
        }
        _roots.Clear();
    }

    public override string ToString() => Name;
}
