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
            if (State.LoadChunk(l, bytes, path) != LuaNative.StatusOk)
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
}
