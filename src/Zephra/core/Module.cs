using System.Collections;

namespace ZephraEngine;

/// <summary>Base of a module whose concrete type is <typeparamref name="T"/>: named after it, ticks off, nothing to create.</summary>
public abstract class Module<T> : IModule where T : Module<T>
{
    public static readonly string sModuleName = typeof(T).Name;

    protected bool enableFixedTick;
    protected bool enableTick;
    protected bool enableLateTick;

    public bool EnableFixedTick
    {
        get => enableFixedTick;
        set => enableFixedTick = value;
    }

    public bool EnableTick
    {
        get => enableTick;
        set => enableTick = value;
    }

    public bool EnableLateTick
    {
        get => enableLateTick;
        set => enableLateTick = value;
    }

    public string Name => sModuleName;

    public virtual IEnumerator OnCreated() => Finished();

    public virtual void FixedTick(float deltaTime)
    {
    }

    public virtual void Tick(float deltaTime)
    {
    }

    public virtual void LateTick(float deltaTime)
    {
    }

    /// <summary>A module counts as true exactly when there is one.</summary>
    public static implicit operator bool(Module<T>? module) => module is not null;

    /// <summary>A routine that ends at once.</summary>
    protected static IEnumerator Finished()
    {
        yield break;
    }
}
