/*
 * Reflects over a host type and sorts its public members into the groups that the Lua tables are
 * built from. Of is the way in; it caches one instance per type, and the private constructor runs
 * the collectors in a fixed order. Each collector filters out signatures that can't cross the
 * bridge, settles names declared more than once along the inheritance chain, and describes what
 * remains as Callable objects grouped by name. Instance members carry the type's own shape as
 * self, while static members and constructors carry null.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Vessa.Lua.Interop;

namespace Vessa.Lua.Binding;

/// <summary>
/// The script-visible members of one host type, worked out once per process: method groups, constructors,
/// properties and fields (as getter and setter groups), constants and enum values. States share it.
/// </summary>
internal sealed class TypeMetadata
{
    private static readonly ConcurrentDictionary<Type, TypeMetadata> Cache = new();

    /// <summary>
    /// DisplayName comes first because the collectors build their callable names from it.
    /// Properties must precede fields, since CollectFields leaves a getter name alone once it is
    /// taken.
    /// </summary>
    private TypeMetadata(Type type)
    {
        Type = type;
        DisplayName = TypeShape.NameOf(type);
        var selfShape = TypeShape.Of(type);
        CollectMethods(type, BindingFlags.Public | BindingFlags.Instance, selfShape, InstanceMethods);
        CollectMethods(type, BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy, null, StaticMethods);
        CollectProperties(type, selfShape);
        CollectFields(type, selfShape);
        Constructors = CollectConstructors(type);
        if (type.IsEnum)
        {
            // Stores boxed enum values, not numbers. Two names for the same value give two
            // entries.
            foreach (var name in Enum.GetNames(type))
                Constants.Add((name, Enum.Parse(type, name)));
        }
        // Tests the non-generic IList, so a class implementing only IList<T> doesn't count as a
        // list.
        IsList = typeof(IList).IsAssignableFrom(type);
        if (IsList)
            ListElement = ElementOf(type);
        // Wider than IsList: a Dictionary or Queue has a length but no integer indexing, while a
        // HashSet, which lacks the non-generic ICollection, has neither.
        HasLength = type.IsArray || typeof(ICollection).IsAssignableFrom(type);
    }

    public Type Type { get; }
    public string DisplayName { get; }
    public CallableGroup? Constructors { get; }
    public Dictionary<string, CallableGroup> InstanceMethods { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, CallableGroup> StaticMethods { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, CallableGroup> InstanceGetters { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, CallableGroup> InstanceSetters { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, CallableGroup> StaticGetters { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, CallableGroup> StaticSetters { get; } = new(StringComparer.Ordinal);

    /// <summary>Literal fields and enum members: values that never change.</summary>
    public List<(string Name, object? Value)> Constants { get; } = [];

    /// <summary>Arrays and lists: integer keys index them (from 0) and <c>#</c> gives their count.</summary>
    public bool IsList { get; }

    /// <summary>
    /// Null unless IsList is true.
    /// </summary>
    public Type? ListElement { get; }
    public bool HasLength { get; }

    /// <summary>
    /// Threads racing on a new type may each build an instance, but GetOrAdd gives them all the one
    /// that was stored.
    /// </summary>
    public static TypeMetadata Of(Type type) => Cache.GetOrAdd(type, static t => new TypeMetadata(t));

    private void CollectMethods(Type type, BindingFlags flags, TypeShape? self, Dictionary<string, CallableGroup> into)
    {
        var byName = new Dictionary<string, List<(MethodInfo Method, string Signature)>>(StringComparer.Ordinal);
        foreach (var m in type.GetMethods(flags))
        {
            if (m.IsGenericMethodDefinition || !Bindable(m) || IsPropertyAccessor(m))
                continue;
            // Parameter types alone identify an overload; the return type plays no part. When
            // Derived hides Base.Run(int) with its own Run(int), both have the signature
            // "System.Int32" and the more derived one is kept, in whichever order reflection lists
            // them.
            var signature = string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName));
            if (!byName.TryGetValue(m.Name, out var list))
                byName[m.Name] = list = [];
            var existing = list.FindIndex(e => e.Signature == signature);
            if (existing < 0)
                list.Add((m, signature));
            else if (m.DeclaringType!.IsSubclassOf(list[existing].Method.DeclaringType!))
                list[existing] = (m, signature);
        }
        foreach (var (name, list) in byName)
        {
            // Fewest parameters come first, and the sort is stable, so overloads of equal length
            // keep their reflection order.
            var overloads = list
                .OrderBy(e => e.Method.GetParameters().Length)
                .Select(e => MethodCallable(e.Method, self))
                .ToArray();
            into[name] = new CallableGroup($"{DisplayName}.{name}", overloads);
        }
    }

    /// <summary>
    /// Out parameters aren't asked of the script but come back as results; ref parameters count on
    /// both sides. So bool TryParse(string, out int) has one spec and two results: the return value
    /// and the int.
    /// </summary>
    private Callable MethodCallable(MethodInfo m, TypeShape? self)
    {
        var parameters = m.GetParameters();
        var specs = parameters.Where(p => !p.IsOut).Select(ParamSpec.From).ToArray();
        var results = (m.ReturnType == typeof(void) ? 0 : 1) + parameters.Count(p => p.ParameterType.IsByRef);
        return new Callable($"{DisplayName}.{m.Name}", self, specs, results, () => InvokerCompiler.ForMethod(m));
    }

    /// <summary>
    /// Null means scripts can't construct the type, and Publish then leaves out New. Abstract types
    /// include interfaces and static classes.
    /// </summary>
    private CallableGroup? CollectConstructors(Type type)
    {
        if (type.IsAbstract || type.IsEnum || typeof(Delegate).IsAssignableFrom(type) || type.ContainsGenericParameters)
            return null;
        var list = new List<Callable>();
        foreach (var c in type.GetConstructors(BindingFlags.Public | BindingFlags.Instance).OrderBy(c => c.GetParameters().Length))
        {
            if (!Bindable(c))
                continue;
            var parameters = c.GetParameters();
            var specs = parameters.Where(p => !p.IsOut).Select(ParamSpec.From).ToArray();
            // The new object is always the first result; by-ref parameters add theirs after it.
            var results = 1 + parameters.Count(p => p.ParameterType.IsByRef);
            list.Add(new Callable($"{DisplayName}.New", null, specs, results, () => InvokerCompiler.ForMethod(c)));
        }
        // Reflection lists no parameterless constructor for a struct that doesn't declare one,
        // though its default value can still be made. It goes in front to keep the order by
        // parameter count: a struct with only (int, int) ends up with arities 0 and 2.
        if (type.IsValueType && !list.Any(c => c.Parameters.Length == 0))
            list.Insert(0, new Callable($"{DisplayName}.New", null, [], 1, () => InvokerCompiler.ForDefaultValue(type)));
        return list.Count == 0 ? null : new CallableGroup($"{DisplayName}.New", list.ToArray());
    }

    private void CollectProperties(Type type, TypeShape self)
    {
        var flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var seen = new Dictionary<string, PropertyInfo>(StringComparer.Ordinal);
        foreach (var p in type.GetProperties(flags))
        {
            // Indexers are left out here because their accessors are collected as methods.
            if (p.GetIndexParameters().Length > 0 || !BindableType(p.PropertyType))
                continue;
            // Reflection can return a property and the one it hides; the most derived declaration
            // wins, as with methods.
            if (seen.TryGetValue(p.Name, out var other) && !p.DeclaringType!.IsSubclassOf(other.DeclaringType!))
                continue;
            seen[p.Name] = p;
        }
        foreach (var p in seen.Values)
        {
            var isStatic = InvokerCompiler.IsStatic(p);
            var name = $"{DisplayName}.{p.Name}";
            // The accessors are checked separately, so a property with a public getter and a
            // private setter becomes read-only for scripts.
            if (p.GetMethod is { IsPublic: true })
                (isStatic ? StaticGetters : InstanceGetters)[p.Name] = Group(name, isStatic ? null : self, [], 1, () => InvokerCompiler.ForGetter(p));
            if (p.SetMethod is { IsPublic: true })
            {
                var spec = new ParamSpec("value", p.PropertyType, false, null, false);
                (isStatic ? StaticSetters : InstanceSetters)[p.Name] = Group(name, isStatic ? null : self, [spec], 0, () => InvokerCompiler.ForSetter(p));
            }
        }
    }

    private void CollectFields(Type type, TypeShape self)
    {
        // The constructor adds enum members itself as enum values; their literal fields would add
        // them again as plain numbers.
        if (type.IsEnum)
            return;
        var flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        foreach (var f in type.GetFields(flags))
        {
            if (!BindableType(f.FieldType))
                continue;
            var name = $"{DisplayName}.{f.Name}";
            if (f.IsLiteral)
            {
                // A constant of an enum type arrives as its underlying number: one declared as
                // DayOfWeek.Friday is stored as 5.
                Constants.Add((f.Name, f.GetRawConstantValue()));
                continue;
            }
            var getters = f.IsStatic ? StaticGetters : InstanceGetters;
            if (getters.ContainsKey(f.Name))
                continue;
            getters[f.Name] = Group(name, f.IsStatic ? null : self, [], 1, () => InvokerCompiler.ForGetter(f));
            // Readonly fields get a getter only.
            if (!f.IsInitOnly)
            {
                var spec = new ParamSpec("value", f.FieldType, false, null, false);
                (f.IsStatic ? StaticSetters : InstanceSetters)[f.Name] = Group(name, f.IsStatic ? null : self, [spec], 0, () => InvokerCompiler.ForSetter(f));
            }
        }
    }

    private static CallableGroup Group(string name, TypeShape? self, ParamSpec[] specs, int results, Func<HostInvoker> compile) =>
        new(name, [new Callable(name, self, specs, results, compile)]);

    private static bool IsPropertyAccessor(MethodInfo m)
    {
        if (!m.IsSpecialName || !(m.Name.StartsWith("get_", StringComparison.Ordinal) || m.Name.StartsWith("set_", StringComparison.Ordinal)))
            return false;
        // Indexer accessors stay callable as methods; plain property accessors are reached as properties.
        var isGetter = m.Name.StartsWith("get_", StringComparison.Ordinal);
        // get_Name() and set_Name(value) match and are skipped; get_Item(i) has one parameter and
        // set_Item(i, value) two, so both remain methods.
        return isGetter ? m.GetParameters().Length == 0 : m.GetParameters().Length == 1;
    }

    /// <summary>
    /// One unsuitable parameter rules out the whole method or constructor. By-ref parameters are
    /// judged by the type they refer to, so ref int passes and ref Span&lt;int&gt; doesn't; a
    /// by-ref return is refused outright.
    /// </summary>
    private static bool Bindable(MethodBase m)
    {
        if (m is MethodInfo info && (info.ReturnType.IsByRef || !BindableType(info.ReturnType)))
            return false;
        foreach (var p in m.GetParameters())
        {
            var t = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            if (!BindableType(t))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Void is accepted because return types are tested here too. The rest must be able to live
    /// boxed on the heap, which pointers, by-ref-like structs and open generic types can't.
    /// </summary>
    private static bool BindableType(Type t) =>
        t == typeof(void) || (!t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters && !t.IsFunctionPointer
                              && t != typeof(TypedReference) && !t.IsDefined(typeof(IsByRefLikeAttribute)));

    /// <summary>
    /// Gives string for string[] and List&lt;string&gt;, and object for an ArrayList, which has no
    /// generic IList.
    /// </summary>
    private static Type ElementOf(Type type)
    {
        if (type.IsArray)
            return type.GetElementType()!;
        foreach (var i in type.GetInterfaces())
        {
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>))
                return i.GetGenericArguments()[0];
        }
        return typeof(object);
    }
}
