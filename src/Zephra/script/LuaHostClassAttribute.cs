namespace ZephraEngine;

/// <summary>
/// Opens a host class to the scripts, reached by <see cref="LuaName"/> (by default its full name, as nested
/// tables: <c>ZephraEngine.EventManager</c>). Placed on the assembly, in a small registration file of the
/// subsystem that owns the class; <see cref="HostClasses.RegisterAll"/> picks every one up.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaHostClassAttribute(Type type, string? luaName = null) : Attribute
{
    public Type Type { get; } = type;

    public string? LuaName { get; } = luaName;
}
