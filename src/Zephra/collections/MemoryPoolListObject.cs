namespace ZephraEngine;

/// <summary>A list to take from a <see cref="MemoryPool"/>; it comes back empty.</summary>
public class MemoryPoolListObject<TList, TElement> : IMemoryPoolObject
    where TList : class, IList<TElement>, new()
{
    public readonly TList containor = new();

    public void PlacementNew()
    {
    }

    public void PlacementDelete() => containor.Clear();

    public static implicit operator TList(MemoryPoolListObject<TList, TElement> pooled) => pooled.containor;
}
