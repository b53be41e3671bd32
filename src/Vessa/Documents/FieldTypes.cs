/*
 * Sorts the declared type of a field into a ValueKind, which settles how a document holds its
 * value or that it can't. KindOf is the way in: it answers from a cache shared by all callers and
 * runs Classify for a type it hasn't seen. Classify works by the first match, from exact types to
 * wider families, and calls KindOf again for the elements of a list.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Vessa;

/// <summary>Which declared types a document can hold, and how.</summary>
internal static class FieldTypes
{
    private static readonly ConcurrentDictionary<Type, ValueKind> s_kinds = new();

    public static ValueKind KindOf(Type type) => s_kinds.GetOrAdd(type, Classify);

    /// <summary>The element type of an array or List&lt;T&gt;.</summary>
    public static Type ElementTypeOf(Type listType) =>
        listType.IsArray ? listType.GetElementType()! : listType.GetGenericArguments()[0];

    /// <summary>
    /// Subclasses count too, so a field declared as a particular component type is a scene
    /// reference.
    /// </summary>
    public static bool IsSceneType(Type type) =>
        typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Compares exact types, so an enum isn't an integer here whatever its underlying type; char
    /// and nint aren't either.
    /// </summary>
    public static bool IsIntegerType(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ||
        type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte);

    private static ValueKind Classify(Type type)
    {
        if (type == typeof(bool))
            return ValueKind.Bool;
        if (IsIntegerType(type))
            return ValueKind.Integer;
        if (type == typeof(float) || type == typeof(double))
            return ValueKind.Float;
        if (type == typeof(string))
            return ValueKind.String;
        if (type.IsEnum)
            return ValueKind.Enum;
        if (type == typeof(Vector2))
            return ValueKind.Vector2;
        if (type == typeof(Vector3))
            return ValueKind.Vector3;
        if (type == typeof(Vector4))
            return ValueKind.Vector4;
        if (type == typeof(Quaternion))
            return ValueKind.Quaternion;
        if (type == typeof(Color))
            return ValueKind.Color;
        if (type == typeof(Rect))
            return ValueKind.Rect;
        // Order matters from here: EngineObject itself can hold either sort of object, and scene
        // types must be taken out before the general EngineObject test below would call them
        // assets.
        if (type == typeof(EngineObject))
            return ValueKind.AnyObject;
        if (IsSceneType(type))
            return ValueKind.SceneReference;
        if (typeof(EngineObject).IsAssignableFrom(type))
            return ValueKind.Asset;
        // A list is as supported as its elements: List<int[]> is a List because int[] is one,
        // while an array of an unsupported type is Unsupported. An array such as int[,] doesn't
        // match and ends up Unsupported.
        if ((type.IsArray && type.GetArrayRank() == 1) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            return KindOf(ElementTypeOf(type)) == ValueKind.Unsupported ? ValueKind.Unsupported : ValueKind.List;
        if (IsRecordType(type))
            return ValueKind.Record;
        return ValueKind.Unsupported;
    }

    /// <summary>
    /// The game's own [Serializable] classes and structs. Framework types are left out: their state is in
    /// private fields that a document can't name, so they would be written as empty objects.
    /// </summary>
    private static bool IsRecordType(Type type)
    {
        if (!type.IsDefined(typeof(SerializableAttribute), inherit: false) || type.IsPrimitive || type.IsAbstract ||
            type.IsInterface || type.IsGenericTypeDefinition || typeof(Delegate).IsAssignableFrom(type))
            return false;
        // The dot keeps the match to whole namespace parts: "System.Numerics" is excluded,
        // "Systems.Combat" isn't. A type without a namespace passes.
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
            return false;
        // A struct can be created without a declared constructor; a class needs one without
        // parameters, though it may be private.
        return type.IsValueType ||
            type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }
}
