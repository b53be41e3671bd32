namespace ZephraEngine;

/// <summary>Makes read-only value views of <see cref="OptimizeDictionary{TKey, TValue}"/>.</summary>
public static class OptimizeDictionaryValueCollection
{
    public static OptimizeDictionaryValueCollection<TKey, TValue> Get<TKey, TValue>(OptimizeDictionary<TKey, TValue> inDic)
        where TKey : notnull
        => new(inDic);
}

/// <summary>The values of a map in slot order, read through the map's own arrays. Changing through it does nothing.</summary>
public sealed class OptimizeDictionaryValueCollection<TKey, TValue>
    : OptimizeDictionaryView<TKey, TValue, TValue, OptimizeDictionaryValueCollection<TKey, TValue>.ValuePart>
    where TKey : notnull
{
    public OptimizeDictionaryValueCollection(OptimizeDictionary<TKey, TValue> dictionary) : base(dictionary)
    {
    }

    public readonly struct ValuePart : IOptimizeDictionaryPart<TKey, TValue, TValue>
    {
        public static TValue Pick(ref OptimizeDictionary<TKey, TValue>.Entry entry) => entry.value;

        public static bool Contains(OptimizeDictionary<TKey, TValue> dictionary, TValue item) => dictionary.ContainsValue(item);

        public static string Name => "values";
    }
}
