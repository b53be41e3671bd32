namespace ZephraEngine;

/// <summary>
/// Keeps returned objects in one first-in first-out queue per runtime type and hands them out again.
/// Objects in use are not tracked: returning one twice queues it twice.
/// </summary>
public class MemoryPool : IMemoryPool
{
    private readonly Dictionary<Type, Queue<object>> objectsPool = new();

    // Objects inside their own PlacementDelete, so that a nested Delete of the same object is refused.
    private readonly HashSet<object> recyclingObjects = new(ReferenceEqualityComparer.Instance);

    private readonly string name;

    public MemoryPool(string name)
    {
        this.name = name;
    }

    public string Name => name;

    public void SetAsDefaultMemoryPool() => MemoryPoolInternal.sPoolInstance = this;

    public TMostDerived AllocAnyType<TMostDerived>() where TMostDerived : class, new()
    {
        if (objectsPool.TryGetValue(typeof(TMostDerived), out var free) && free.Count > 0)
            return (TMostDerived)free.Dequeue();
        return new TMostDerived();
    }

    public T New<T>() where T : class, IMemoryPoolObject, new()
    {
        var o = AllocAnyType<T>();
        o.PlacementNew();
        return o;
    }

    public bool DeallocAnyType<T>(ref T? o) where T : class
    {
        if (o == null)
            return false;
        Enqueue(o);
        o = null;
        return true;
    }

    public bool Delete<T>(ref T? o) where T : class, IMemoryPoolObject
    {
        if (o == null || !recyclingObjects.Add(o))
            return false;
        try
        {
            o.PlacementDelete();
            Enqueue(o);
        }
        finally
        {
            recyclingObjects.Remove(o);
        }
        o = null;
        return true;
    }

    /// <summary>Forgets every free object of every type.</summary>
    public void Terminate() => objectsPool.Clear();

    private void Enqueue(object o)
    {
        var type = o.GetType();
        if (!objectsPool.TryGetValue(type, out var free))
        {
            free = new Queue<object>();
            objectsPool.Add(type, free);
        }
        free.Enqueue(o);
    }
}
