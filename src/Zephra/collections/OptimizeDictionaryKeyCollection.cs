namespace ZephraEngine;

/// <summary>Makes read-only key views of <see cref="OptimizeDictionary{TKey, TValue}"/>.</summary>
public static class OptimizeDictionaryKeyCollection
{
    public static OptimizeDictionaryKeyCollection<TKey, TValue> Get<TKey, TValue>(OptimizeDictionary<TKey, TValue> InDictionary)
        where TKey : notnull
        => new(InDictionary);
}

/// <summary>The keys of a map in slot order, read through the map's own arrays. Changing through it does nothing.</summary>
public sealed class OptimizeDictionaryKeyCollection<TKey, TValue>
    : OptimizeDictionaryView<TKey, TValue, TKey, OptimizeDictionaryKeyCollection<TKey, TValue>.KeyPart>
    where TKey : notnull
{
    public OptimizeDictionaryKeyCollection(OptimizeDictionary<TKey, TValue> dictionary) : base(dictionary)
    {
    }

    public readonly struct KeyPart : IOptimizeDictionaryPart<TKey, TValue, TKey>
    {
        public static TKey Pick(ref OptimizeDictionary<TKey, TValue>.Entry entry) => entry.key;

        public static bool Contains(OptimizeDictionary<TKey, TValue> dictionary, TKey item) => dictionary.ContainsKey(item);

        public static string Name => "keys";
    }
}
