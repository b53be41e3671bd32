using Vessa.Lua;
using ZephraEngine.BrimFramework;

namespace ZephraEngine;

/// <summary>
/// Reloads script modules in a live environment: the module's cache entry is dropped and the module is
/// required again. A module that returns a table keeps its table and gets the new fields in it, so that
/// whoever holds it (a window made from it, another module's local) calls the new code at once; the new
/// code's own table reads and writes the kept one. When the new code fails to load, the old module stays. Names are passed to the script functions as values, never
/// pasted into source text.
/// </summary>
internal sealed class LuaModuleReloader : IDisposable
{
    private const string ChunkName = "chunk";

    private const string Source = """
        local loaded = package.loaded

        -- The old table takes the new module's fields and metatable; the new table, which the new code
        -- keeps in its locals, becomes a view of the old one, so that both read and write the same fields.
        local function adopt(old, new)
            for key in next, old do
                if rawget(new, key) == nil then
                    rawset(old, key, nil)
                end
            end
            for key, value in next, new do
                rawset(old, key, value)
            end
            debug.setmetatable(old, debug.getmetatable(new))
            for key in next, old do
                rawset(new, key, nil)
            end
            debug.setmetatable(new, { __index = old, __newindex = old })
        end

        local function reload(name)
            local old = loaded[name]
            loaded[name] = nil
            local done = false
            local keep <close> = setmetatable({}, { __close = function()
                if not done then
                    loaded[name] = old
                end
            end })
            local new = require(name)
            done = true
            if type(old) == "table" and type(new) == "table" and not rawequal(old, new) then
                adopt(old, new)
                loaded[name] = old
                return old
            end
            return new
        end

        local function refresh(name, global)
            if loaded[name] == nil then
                return false
            end
            _G[global] = reload(name)
            return true
        end

        return function(name) reload(name) end, refresh
        """;

    private readonly LuaFunction _reload;
    private readonly LuaFunction _refresh;

    public LuaModuleReloader(LuaEnvWrap env)
    {
        var functions = env.DoString(Source, ChunkName) ?? throw new InvalidOperationException("the script environment is gone");
        _reload = (LuaFunction)functions[0]!;
        _refresh = (LuaFunction)functions[1]!;
    }

    /// <summary>Reloads <paramref name="module"/>; a script error comes out as <see cref="LuaScriptException"/>, with the old module kept.</summary>
    public void Reload(string module) => _reload.Call(module);

    /// <summary>
    /// Reloads <paramref name="module"/> and sets the global <paramref name="global"/> to it, when the scripts
    /// have loaded it; false (nothing done) when they haven't.
    /// </summary>
    public bool Refresh(string module, string global) => _refresh.Invoke<string, string, bool>(module, global);

    public void Dispose()
    {
        _reload.Dispose();
        _refresh.Dispose();
    }
}
