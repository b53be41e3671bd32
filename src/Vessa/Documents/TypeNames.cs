/*
 * Renders a type as C# source would show it, without namespaces. Display calls itself for array
 * elements and generic arguments, so List<int[]> gives "List<int[]>"; the keyword table is tried
 * first at each level.
 */
namespace Vessa;

/// <summary>Type names as a content author reads them in messages ("List&lt;int&gt;", "Vector3").</summary>
internal static class TypeNames
{
    private static readonly Dictionary<Type, string> s_keywords = new()
    {
        [typeof(bool)] = "bool",
        [typeof(byte)] = "byte",
        [typeof(sbyte)] = "sbyte",
        [typeof(short)] = "short",
        [typeof(ushort)] = "ushort",
        [typeof(int)] = "int",
        [typeof(uint)] = "uint",
        [typeof(long)] = "long",
        [typeof(ulong)] = "ulong",
        [typeof(float)] = "float",
        [typeof(double)] = "double",
        [typeof(string)] = "string",
        [typeof(object)] = "object",
    };

    public static string Display(Type type)
    {
        if (s_keywords.TryGetValue(type, out var keyword))
            return keyword;
        if (type.IsArray)
            return Display(type.GetElementType()!) + "[]";
        if (type.IsGenericType)
        {
            // Reflection names a generic type with its argument count, as in "List`1", and the
            // tick and count are cut off. A non-generic type nested in a generic one has arguments
            // but no tick in its own name, hence the check.
            var name = type.Name;
            var tick = name.IndexOf('`');
            if (tick >= 0)
                name = name[..tick];
            return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Display))}>";
        }
        return type.Name;
    }
}
