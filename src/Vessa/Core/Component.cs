/*
 * Ties a part to the scene object that owns it: Attach stores the owner, and the name, transform
 * and component lookups all go through it. Before that, SceneObject and whatever relies on it
 * throw, while Name reads as empty and ignores being set.
 */
namespace Vessa;

/// <summary>A part of a scene object. Components are made only through <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    /// <summary>
    /// The base constructor assigns Name, which reaches the override below while _owner is still
    /// null, so the value is dropped.
    /// </summary>
    protected Component() : base("") { }

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _owner?.Name ?? "";
        set { if (_owner is not null) _owner.Name = value; }
    }

    internal bool IsAttached => _owner is not null;

    internal void Attach(SceneObject owner) => _owner = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Removal goes through the owner instead of only marking this component destroyed; a second
    /// call does nothing.
    /// </summary>
    internal override void DestroyNow()
    {
        if (!IsAlive)
            return;
        if (this is Transform)
            throw new InvalidOperationException("A transform can't be destroyed on its own; destroy its scene object.");
        SceneObject.RemoveComponent(this);
    }
}
