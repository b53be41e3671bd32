using System.Numerics;

namespace ZephraEngine;

public static partial class Utilities
{
    /// <summary>Whether every bit set in <paramref name="v1"/> is set in <paramref name="v0"/>.</summary>
    public static bool BitAnd(int v0, int v1) => (v0 & v1) == v1;

    /// <summary>Whether every bit of every one of <paramref name="values"/> is set in <paramref name="v0"/>.</summary>
    public static bool BitAnd(int v0, params int[]? values)
    {
        if (values is null)
            return true;
        foreach (var v in values)
        {
            if (!BitAnd(v0, v))
                return false;
        }
        return true;
    }

    /// <summary><paramref name="dest"/> moved on by <paramref name="offset"/> along the direction from <paramref name="src"/>; <paramref name="dest"/> itself when the two coincide.</summary>
    public static Vector3 GetOffsetFromDestination(Vector3 src, Vector3 dest, float offset)
    {
        var direction = dest - src;
        var length = direction.Length();
        // No direction between coinciding points: normalising would spread NaN into every later position.
        if (length == 0f)
            return dest;
        return dest + direction / length * offset;
    }

    /// <summary>The first index whose element equals <paramref name="v"/>, or -1.</summary>
    public static int FindIndex<T>(T[]? array, T v)
    {
        if (array is null)
            return -1;
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < array.Length; i++)
        {
            if (comparer.Equals(array[i], v))
                return i;
        }
        return -1;
    }

    /// <summary>Whether an element equals <paramref name="obj"/>; false when there is no array.</summary>
    public static bool Constains<T>(T[]? array, T obj) => FindIndex(array, obj) >= 0;

    /// <summary>A new array with each element cast to <typeparamref name="T"/>; null for no input.</summary>
    public static T[]? ConvertObjects<T>(object?[]? rawObjects)
    {
        if (rawObjects is null)
            return null;
        var result = new T[rawObjects.Length];
        for (var i = 0; i < rawObjects.Length; i++)
            result[i] = (T)rawObjects[i]!;
        return result;
    }

    /// <summary>A new array with each element converted by <paramref name="converter"/>; null for no input.</summary>
    public static T[]? ConvertObjects<T>(object?[]? rawObjects, Func<object?, T> converter)
    {
        if (rawObjects is null)
            return null;
        var result = new T[rawObjects.Length];
        for (var i = 0; i < rawObjects.Length; i++)
            result[i] = converter(rawObjects[i]);
        return result;
    }
}
