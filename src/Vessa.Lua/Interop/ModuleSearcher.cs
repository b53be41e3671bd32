using Vessa.Lua.Native;

namespace Vessa.Lua.Interop;

/// <summary>
/// The searcher at package.searchers[2]: asks the state's loaders in order of registration and loads the first
/// chunk one returns, under the (possibly rewritten) path as its chunk name.
/// </summary>
internal sealed class ModuleSearcher(LuaState state) : HostFunction(state)
{
    public override int Invoke(IntPtr l)
    {
        var name = LuaValues.ReadString(l, 1) ?? throw new LuaBindingException("module name expected");
        var loaders = State.Loaders;
        for (var i = 0; i < loaders.Count; i++)
        {
            var path = name;
            var bytes = loaders[i](ref path);
            if (bytes is null)
                continue;
            path ??= name;
            if (Chunks.Load(l, bytes, path) != LuaNative.StatusOk)
            {
                var message = LuaStrings.Describe(l, -1);
                throw new LuaBindingException($"error loading module '{name}' from '{path}':\n\t{message}");
            }
            LuaStrings.Push(l, path);
            return 2;
        }
        LuaStrings.Push(l, $"no host loader for '{name}'");
        return 1;
    }

    /// <summary>Puts a searcher for <paramref name="state"/> at package.searchers[2], after the preload searcher.</summary>
    public static void Install(IntPtr l, LuaState state)
    {
        LuaNative.PushGlobalTable(l);
        LuaStrings.Push(l, "package");
        LuaNative.lua_rawget(l, -2);
        LuaStrings.Push(l, "searchers");
        LuaNative.lua_rawget(l, -2);
        var searchers = LuaNative.lua_gettop(l);
        var count = (long)LuaNative.lua_rawlen(l, searchers);
        for (var i = count; i >= 2; i--)
        {
            LuaNative.lua_rawgeti(l, searchers, i);
            LuaNative.lua_rawseti(l, searchers, i + 1);
        }
        state.Bindings.PushWrapped(l, new ModuleSearcher(state), -1);
        LuaNative.lua_rawseti(l, searchers, 2);
        LuaNative.lua_settop(l, 0);
    }
}
