using System.Diagnostics.CodeAnalysis;

namespace Sound;

/// <summary>Values under two keys; an inner map stays when it empties until <see cref="TryClearKey"/>.</summary>
public class DoubleKeyMap<T1, T2, T3>
    where T1 : notnull
    where T2 : notnull
{
    private readonly Dictionary<T1, Dictionary<T2, T3>> _cache = new();

    public void Add(T1 t1, T2 t2, T3 t3)
    {
        if (_cache.TryGetValue(t1, out var inner))
        {
            inner.Remove(t2);
            inner.Add(t2, t3);
            return;
        }
        _cache[t1] = new Dictionary<T2, T3> { { t2, t3 } };
    }

    /// <summary>The value, or the default value when either key is missing.</summary>
    [return: MaybeNull]
    public T3 Get(T1 t1, T2 t2)
    {
        if (_cache.TryGetValue(t1, out var inner) && inner.TryGetValue(t2, out var value))
            return value;
        return default;
    }

    /// <summary>As <see cref="Get"/>, and the found entry is removed.</summary>
    [return: MaybeNull]
    public T3 Pop(T1 t1, T2 t2)
    {
        if (_cache.TryGetValue(t1, out var inner) && inner.Remove(t2, out var value))
            return value;
        return default;
    }

    /// <summary>Whether the first key has an inner map, empty or not.</summary>
    internal bool HasInnerMap(T1 t1) => _cache.ContainsKey(t1);

    /// <summary>Removes the first key when its inner map is empty.</summary>
    public void TryClearKey(T1 t1)
    {
        if (_cache.TryGetValue(t1, out var inner) && inner.Count == 0)
            _cache.Remove(t1);
    }
}
