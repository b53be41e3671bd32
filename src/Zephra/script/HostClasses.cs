using System.Reflection;
using Vessa.Lua;

namespace ZephraEngine;

/// <summary>
/// Registers with the Lua bridge every host class that an assembly opens to the scripts through
/// <see cref="LuaHostClassAttribute"/>. The client's own assembly is registered before the first
/// environment is made; registrations reach environments made before and after.
/// </summary>
public static class HostClasses
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Registered = [];

    /// <summary>Registers the classes of the client's assembly, once.</summary>
    public static void RegisterAll() => Register(typeof(HostClasses).Assembly);

    /// <summary>Registers the classes that <paramref name="assembly"/> opens to the scripts, once per assembly.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Registered.Add(assembly))
                return;
            foreach (var entry in assembly.GetCustomAttributes<LuaHostClassAttribute>())
                LuaBridge.Register(entry.Type, entry.LuaName);
        }
    }
}
