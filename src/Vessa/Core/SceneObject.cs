namespace Vessa;

/// <summary>A node of a scene: a name, active flag, layer, a transform and other components, and children.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private Scene? _scene;

    /// <summary>Makes an active object at the root of the scene that new objects go to (normally the active scene).</summary>
    public SceneObject(string name = "SceneObject", params Type[] components) : this(name, SceneManager.CreationScene, components) { }

    internal SceneObject(string name, Scene? scene, Type[] components) : base(name)
    {
        var rect = Array.IndexOf(components, typeof(RectTransform)) >= 0;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        scene?.AddRoot(this);
        foreach (var type in components)
        {
            if (type != typeof(RectTransform) && type != typeof(Transform))
                AddComponent(type);
        }
    }

    public Transform Transform { get; private set; }

    /// <summary>The transform as a rectangle transform, or null when the object has a plain one.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene that holds this object's root; null once destroyed.</summary>
    public Scene? Scene => Transform.Parent is null ? _scene : Transform.Root.SceneObject._scene;

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf)
                    return false;
            }
            return IsAlive;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive)
            return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        Engine.ApplyActivationChange(this, was);
    }

    /// <summary>Adds a component. On an object that is active in the hierarchy its created (and enabled) callbacks run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsAlive)
            throw new InvalidOperationException($"Can't add a component to the destroyed object '{Name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            return Transform;
        if (type == typeof(RectTransform))
            return SwitchToRectTransform();

        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Could not create {type.FullName}."));
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour b && !Engine.CreationSuspended)
            Engine.OnBehaviourAdded(b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= [];
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
                results.Add(t);
        }
        return results;
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= [];
        if (!includeInactive && !ActiveInHierarchy)
            return results;
        GetComponents(results);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(includeInactive, results);
        return results;
    }

    /// <summary>The first component of the type on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && !so.ActiveInHierarchy)
                continue;
            var found = so.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= [];
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
                t.SceneObject.GetComponents(results);
        }
        return results;
    }

    /// <summary>Finds a descendant object by a relative path of names ("a/b/c").</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    internal void SetSceneOfRoot(Scene? scene) => _scene = scene;

    internal void RemoveComponent(Component component)
    {
        if (component is Behaviour b)
            Engine.OnBehaviourRemoved(b);
        _components.Remove(component);
        component.MarkDestroyed();
    }

    internal override void DestroyNow()
    {
        if (IsAlive)
            Engine.DestroyTree(this);
    }

    /// <summary>Tears down this object's own components and marks it destroyed; the caller handles the tree.</summary>
    internal void MarkTreeDestroyed()
    {
        foreach (var c in _components)
            c.MarkDestroyed();
        MarkDestroyed();
    }

    private RectTransform SwitchToRectTransform()
    {
        if (Transform is RectTransform existing)
            return existing;
        var rect = new RectTransform();
        rect.Attach(this);
        rect.TakeOver(Transform);
        Transform.MarkDestroyed();
        _components[0] = rect;
        Transform = rect;
        return rect;
    }
}
