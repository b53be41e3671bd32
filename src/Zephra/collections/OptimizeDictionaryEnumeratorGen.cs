namespace ZephraEngine;

/// <summary>Makes enumeration views of <see cref="OptimizeDictionary{TKey, TValue}"/>.</summary>
public static class OptimizeDictionaryEnumeratorGen
{
    public static OptimizeDictionaryEnumerable<TKey, TValue> GenEnumerator<TKey, TValue>(OptimizeDictionary<TKey, TValue> inDic)
        where TKey : notnull
        => new(inDic);
}
