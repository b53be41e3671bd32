using Vessa.Lua.Binding;

namespace Vessa.Lua;

/// <summary>
/// The host classes open to scripts. A registered type appears in every state (those made before and after)
/// as a global table under its full name: <c>Vessa.SceneObject</c>, <c>ZephraEngine.GameCore</c>, or the global
/// table itself for types without a namespace. Nested public types appear inside their declaring type's table.
/// Objects of any type can be handed to scripts; registration is what makes the static side reachable by name.
/// </summary>
public static class LuaBridge
{
    private static readonly object Gate = new();
    private static readonly List<(Type Type, string LuaName)> Registrations = [];
    private static volatile int _version;

    /// <summary>Changes with every registration; states compare it to publish what is new.</summary>
    internal static int Version => _version;

    /// <summary>Registers <paramref name="type"/> under <paramref name="luaName"/> (by default its full name).</summary>
    public static void Register(Type type, string? luaName = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.ContainsGenericParameters)
            throw new ArgumentException($"An open generic type can't be registered: {type}.", nameof(type));
        var name = luaName ?? DefaultName(type);
        if (name.Length == 0 || name.Split('.').Any(s => s.Length == 0))
            throw new ArgumentException($"'{name}' is not a usable Lua name.", nameof(luaName));
        lock (Gate)
        {
            if (Registrations.Any(r => r.Type == type && r.LuaName == name))
                return;
            Registrations.Add((type, name));
            _version = Registrations.Count;
        }
        TypeMetadata.Of(type);
    }

    public static void Register<T>(string? luaName = null) => Register(typeof(T), luaName);

    public static bool IsRegistered(Type type)
    {
        lock (Gate)
            return Registrations.Any(r => r.Type == type);
    }

    /// <summary>
    /// The default Lua name: namespace and declaring types joined by dots; a generic type adds its arguments
    /// (<c>System.Collections.Generic.List_Int32</c>).
    /// </summary>
    public static string DefaultName(Type type)
    {
        var name = type.Name;
        var tick = name.IndexOf('`');
        if (tick >= 0)
            name = name[..tick];
        if (type.IsGenericType)
            name += "_" + string.Join("_", type.GetGenericArguments().Select(a => DefaultName(a).Replace('.', '_')));
        if (type.IsNested)
            return DefaultName(type.DeclaringType!) + "." + name;
        return string.IsNullOrEmpty(type.Namespace) ? name : type.Namespace + "." + name;
    }

    internal static (Type Type, string LuaName)[] Since(int count)
    {
        lock (Gate)
            return Registrations.Skip(count).ToArray();
    }
}
