/*
 * Caches the values and names of an enum type in parallel arrays that share one index, so name i
 * belongs to value i. The static constructor fills them before the first access to the type's
 * members, and afterwards the members only read them.
 */
namespace ZephraEngine;

/// <summary>Every value of an enumeration with its name, in ascending order of value, built once per type.</summary>
public static class EnumArray<T> where T : struct, Enum
{
    private static readonly T[] values;
    private static readonly string[] names;
    private static readonly int count;
    private static readonly IReadOnlyList<T> s_readOnlyValues;
    private static readonly IReadOnlyList<string> s_readOnlyNames;

    static EnumArray()
    {
        var all = Enum.GetValues<T>();
        count = all.Length;
        values = new T[count];
        names = new string[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = all[i];
            // Members that share a value take a slot each, and ToString gives those slots the same
            // name.
            names[i] = all[i].ToString();
        }
        s_readOnlyValues = Array.AsReadOnly(values);
        s_readOnlyNames = Array.AsReadOnly(names);
    }

    public static int Count => count;

    public static IReadOnlyList<T> Values => s_readOnlyValues;

    public static IReadOnlyList<string> Names => s_readOnlyNames;

    public static KeyValuePair<T, string> Get(int index) => new(values[index], names[index]);

    public static IEnumerable<KeyValuePair<T, string>> GetEnumerator()
    {
        for (int i = 0; i < count; i++)
            yield return Get(i);
    }
}
