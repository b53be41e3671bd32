namespace ZephraEngine;

/// <summary>A first-in first-out queue to take from a <see cref="MemoryPool"/>; it comes back empty.</summary>
public class MemoryPoolQueueObject<TElement> : IMemoryPoolObject
{
    public readonly Queue<TElement> containor = new();

    public void PlacementNew()
    {
    }

    public void PlacementDelete() => containor.Clear();

    public static implicit operator Queue<TElement>(MemoryPoolQueueObject<TElement> pooled) => pooled.containor;
}
