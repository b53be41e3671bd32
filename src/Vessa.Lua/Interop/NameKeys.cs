using Vessa.Lua.Native;

namespace Vessa.Lua.Interop;

/// <summary>
/// The parts of the names the host looks up, kept as Lua strings in the registry: a lookup by name then
/// pushes each key with one raw read instead of encoding and interning it on every call. The host uses a
/// fixed set of names; past <see cref="Limit"/> of them, further names are encoded on every call.
/// </summary>
internal sealed class NameKeys
{
    private const int Limit = 256;

    private readonly Dictionary<string, int[]> _split = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int[]> _whole = new(StringComparer.Ordinal);

    /// <summary>Registry references of the keys of <paramref name="name"/> (cut at dots when <paramref name="split"/>), or null when the cache is full.</summary>
    public int[]? For(IntPtr l, string name, bool split)
    {
        var names = split ? _split : _whole;
        if (names.TryGetValue(name, out var keys))
            return keys;
        if (names.Count >= Limit)
            return null;
        var parts = split ? name.Split('.') : [name];
        keys = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            LuaStrings.Push(l, parts[i]);
            keys[i] = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        }
        // Set, not added: a finalizer run by the pushes above may have cached the same name meanwhile.
        names[name] = keys;
        return keys;
    }
}
