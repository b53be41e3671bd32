namespace ZephraEngine;

/// <summary>A recycler of objects by type.</summary>
public interface IMemoryPool
{
    /// <summary>A free or new object, prepared by its <see cref="IMemoryPoolObject.PlacementNew"/>.</summary>
    T New<T>() where T : class, IMemoryPoolObject, new();

    /// <summary>Takes the object back after its <see cref="IMemoryPoolObject.PlacementDelete"/> and clears the reference.</summary>
    bool Delete<T>(ref T? o) where T : class, IMemoryPoolObject;

    /// <summary>A free or new object, as it was left.</summary>
    TMostDerived AllocAnyType<TMostDerived>() where TMostDerived : class, new();

    /// <summary>Takes the object back as it is and clears the reference.</summary>
    bool DeallocAnyType<T>(ref T? o) where T : class;
}
