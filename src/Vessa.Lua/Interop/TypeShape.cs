/*
 * Sorts a host type into a HostKind and keeps what the converter would otherwise have to ask
 * reflection for on each value: element type, nullable's inner shape, default for nil and display
 * name. Shapes come from Of, which builds one on first use and serves it from a process-wide cache
 * afterwards. A shape can't change once built, so states and threads can share it. Classify goes
 * through its tests in order, and several of them depend on an earlier one having taken a special
 * case.
 */
using System.Collections;
using System.Collections.Concurrent;

namespace Vessa.Lua.Interop;

/// <summary>What the converter needs to know about a host type, worked out once per type.</summary>
internal sealed class TypeShape
{
    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();

    private TypeShape(Type type)
    {
        Type = type;
        Kind = Classify(type, out var element);
        Element = element;
        // The inner shape comes from the cache too; nullables can't nest, so this recursion goes
        // one level deep.
        if (Kind == HostKind.Nullable)
            Inner = Of(Nullable.GetUnderlyingType(type)!);
        // A nullable is left out so that its default stays null: nil gives an empty Int32? but 0
        // for a plain Int32.
        if (type.IsValueType && Kind != HostKind.Nullable)
            DefaultValue = Activator.CreateInstance(type);
        DisplayName = NameOf(type);
    }

    public Type Type { get; }
    public HostKind Kind { get; }

    /// <summary>Element type of a collection.</summary>
    public Type? Element { get; }

    /// <summary>The value type inside a nullable.</summary>
    public TypeShape? Inner { get; }

    /// <summary>What nil becomes (null for reference types, the zero value for value types).</summary>
    public object? DefaultValue { get; }

    public string DisplayName { get; }

    public static TypeShape Of(Type type) => Cache.GetOrAdd(type, static t => new TypeShape(t));

    /// <summary>Short readable name: Int32, List&lt;String&gt;, Window.WindowMatchType.</summary>
    public static string NameOf(Type type)
    {
        if (type.IsArray)
            return NameOf(type.GetElementType()!) + "[]";
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return NameOf(underlying) + "?";
        var name = type.Name;
        // Reflection appends the number of type arguments after a backtick. For a list of Int32?
        // the name List`1 is cut to List, then the argument is named in turn, giving List<Int32?>.
        var tick = name.IndexOf('`');
        if (tick >= 0)
            name = name[..tick];
        if (type.IsGenericType)
            name += "<" + string.Join(", ", type.GetGenericArguments().Select(NameOf)) + ">";
        return type.IsNested && !type.IsGenericParameter ? NameOf(type.DeclaringType!) + "." + name : name;
    }

    private static HostKind Classify(Type t, out Type? element)
    {
        element = null;
        if (t == typeof(bool))
            return HostKind.Boolean;
        // Has to come before the type code switch, because GetTypeCode reports an enum as its
        // underlying integer type.
        if (t.IsEnum)
            return HostKind.Enum;
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32
                or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64:
                return HostKind.Integer;
            case TypeCode.Single or TypeCode.Double or TypeCode.Decimal:
                return HostKind.Float;
            case TypeCode.String:
                return HostKind.String;
            case TypeCode.Char:
                return HostKind.Char;
        }
        if (t == typeof(object))
            return HostKind.Object;
        if (t == typeof(LuaFunction))
            return HostKind.Function;
        if (t == typeof(LuaTable))
            return HostKind.Table;
        // The two base classes carry no signature that a Lua function could be bound to, so they
        // fall through to Host.
        if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate))
            return HostKind.Delegate;
        if (t == typeof(IEnumerator))
            return HostKind.Enumerator;
        // Tested before arrays in general; as a Collection, byte[] would no longer take a Lua
        // string.
        if (t == typeof(byte[]))
            return HostKind.Bytes;
        if (t == typeof(Type))
            return HostKind.Type;
        if (Nullable.GetUnderlyingType(t) is not null)
            return HostKind.Nullable;
        // Arrays of higher rank end up as Host, since a flat Lua table can't fill them.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            element = t.GetElementType();
            return HostKind.Collection;
        }
        if (t.IsGenericType)
        {
            var definition = t.GetGenericTypeDefinition();
            // Each interface here is one that List<T> implements, because the converter fills them
            // with a List<T>. A type added here must accept that list too.
            if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(ICollection<>)
                || definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyList<>)
                || definition == typeof(IReadOnlyCollection<>))
            {
                element = t.GetGenericArguments()[0];
                return HostKind.Collection;
            }
        }
        return HostKind.Host;
    }
}
