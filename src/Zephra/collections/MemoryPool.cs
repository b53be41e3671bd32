namespace ZephraEngine;

/// <summary>
/// Keeps returned objects in one first-in first-out queue per runtime type and hands them out again.
/// Objects in use are not tracked: returning one twice queues it twice.
/// </summary>
public class MemoryPool : IMemoryPool
{
    // Each type has one runtime object, so identity is equality, and it is cheaper to test.
    private readonly Dictionary<Type, Queue<object>> objectsPool = new(ReferenceEqualityComparer.Instance);

    // Objects inside their own PlacementDelete, so that a nested Delete of the same object is refused. Rarely
    // more than one at a time, so a list searched by identity beats a hash set.
    private readonly List<object> recyclingObjects = new();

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
        if (o == null || IsRecycling(o))
            return false;
        recyclingObjects.Add(o);
        try
        {
            o.PlacementDelete();
            Enqueue(o);
        }
        finally
        {
            StopRecycling(o);
        }
        o = null;
        return true;
    }

    /// <summary>Forgets every free object of every type.</summary>
    public void Terminate() => objectsPool.Clear();

    private bool IsRecycling(object o)
    {
        foreach (var inProgress in recyclingObjects)
        {
            if (ReferenceEquals(inProgress, o))
                return true;
        }
        return false;
    }

    private void StopRecycling(object o)
    {
        for (int i = recyclingObjects.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(recyclingObjects[i], o))
            {
                recyclingObjects.RemoveAt(i);
                return;
            }
        }
    }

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
