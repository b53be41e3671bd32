/*
 * Holds and generates the Lua source that stands between scripts and host functions. The text is
 * the fixed Core followed by generated wrappers, and running it as one chunk yields the table P,
 * whose functions build wrappers and metatables around the host functions given to them. The chunk
 * must be called with the failure marker as its argument, since the wrapper for several results
 * compares against it.
 */
namespace Vessa.Lua.Interop;

/// <summary>
/// The Lua half of the bridge, loaded into every state. The wrappers are where host failures become Lua
/// errors: a host function returns the failure marker and a message, and the wrapper raises it at the
/// script's call site. A host function with one or no result returns a single value on success, so a
/// second value means failure.
/// </summary>
internal static class Prelude
{
    /// <summary>
    /// The leading "=" makes Lua show the rest unchanged as the source name in messages and
    /// tracebacks.
    /// </summary>
    public const string ChunkName = "=[vessa.lua]";

    /// <summary>Largest argument count that gets a wrapper with named parameters (no vararg cost).</summary>
    public const int MaxFixedArity = 8;

    /// <summary>
    /// Core must come first, because the generated part assigns to its local P and ends the chunk
    /// by returning it.
    /// </summary>
    public static readonly string Source = Core + FixedWrappers();

    /// <summary>
    /// P.fixed[n][k]: wrappers for functions that always take n arguments and return k (0 or 1) results.
    /// Extra arguments are dropped as for any Lua function; missing ones arrive as nil.
    /// </summary>
    private static string FixedWrappers()
    {
        var text = new System.Text.StringBuilder("P.fixed = {}\n");
        for (var n = 0; n <= MaxFixedArity; n++)
        {
            // For n = 2 this is "a1, a2", used both as parameters and as arguments; for n = 0 it
            // is empty.
            var args = string.Join(", ", Enumerable.Range(1, n).Select(i => "a" + i));
            text.Append("P.fixed[").Append(n).Append("] = {\n");
            // Level 2 in error blames the caller of the wrapper, so the script's line is reported
            // and not one in this chunk.
            text.Append("  [0] = function(f) return function(").Append(args).Append(") local r, m = f(").Append(args)
                .Append(") if m then error(m, 2) end end end,\n");
            text.Append("  [1] = function(f) return function(").Append(args).Append(") local r, m = f(").Append(args)
                .Append(") if m then error(m, 2) end return r end end,\n}\n");
        }
        return text.Append("return P\n").ToString();
    }

    /// <summary>
    /// The standard functions are captured as locals, so a script that later replaces the global
    /// error or type doesn't affect the wrappers. In wrapN the call to pass must remain a tail
    /// call: it removes the wrapper's frame, which makes level 2 the script's line. Instance
    /// lookups try methods, then getters, then the indexer for number keys, and raise for an
    /// unknown member instead of giving nil. On a class table an unknown name can be assigned;
    /// rawset stores it, and later reads no longer reach __index. The blank last line supplies the
    /// newline before the generated text.
    /// </summary>
    private const string Core = """
        local FAIL = ...
        local error, type, tostring, rawset, pcall, setmetatable = error, type, tostring, rawset, pcall, setmetatable
        local format, traceback = string.format, debug.traceback
        local P = {}

        function P.wrap0(f)
          return function(...)
            local r, m = f(...)
            if m then error(m, 2) end
          end
        end

        function P.wrap1(f)
          return function(...)
            local r, m = f(...)
            if m then error(m, 2) end
            return r
          end
        end

        local function pass(r, ...)
          if r == FAIL then error((...), 2) end
          return r, ...
        end

        function P.wrapN(f)
          return function(...) return pass(f(...)) end
        end

        local function missing(k, typeName)
          return format("no member '%s' in %s", tostring(k), typeName)
        end

        function P.instance(mt, typeName, methods, getters, setters, indexGet, indexSet)
          -- Host lists index from 0; ToTable copies one into a Lua sequence (from 1) for ipairs and friends.
          if indexGet ~= nil and methods.ToTable == nil then
            methods.ToTable = function(o)
              local t = {}
              for i = 0, #o - 1 do t[i + 1] = o[i] end
              return t
            end
          end
          mt.__index = function(o, k)
            local m = methods[k]
            if m ~= nil then return m end
            local g = getters[k]
            if g ~= nil then
              local v, e = g(o)
              if e then error(e, 2) end
              return v
            end
            if indexGet ~= nil and type(k) == 'number' then
              local v, e = indexGet(o, k)
              if e then error(e, 2) end
              return v
            end
            error(missing(k, typeName), 2)
          end
          mt.__newindex = function(o, k, v)
            local s = setters[k]
            if s ~= nil then
              local r, e = s(o, v)
              if e then error(e, 2) end
              return
            end
            if indexSet ~= nil and type(k) == 'number' then
              local r, e = indexSet(o, k, v)
              if e then error(e, 2) end
              return
            end
            if getters[k] ~= nil or methods[k] ~= nil then
              error(format("member '%s' of %s can't be assigned", tostring(k), typeName), 2)
            end
            error(missing(k, typeName), 2)
          end
        end

        function P.class(t, mt, typeName, getters, setters, ctor)
          mt.__index = function(_, k)
            local g = getters[k]
            if g ~= nil then
              local v, e = g()
              if e then error(e, 2) end
              return v
            end
            error(missing(k, typeName), 2)
          end
          mt.__newindex = function(c, k, v)
            local s = setters[k]
            if s ~= nil then
              local r, e = s(v)
              if e then error(e, 2) end
              return
            end
            if getters[k] ~= nil then
              error(format("member '%s' of %s can't be assigned", tostring(k), typeName), 2)
            end
            rawset(c, k, v)
          end
          if ctor ~= nil then
            mt.__call = function(_, ...)
              local r, e = ctor(...)
              if e then error(e, 2) end
              return r
            end
          end
          setmetatable(t, mt)
        end

        -- Message handler of calls made from the host: the message and the traceback travel together.
        function P.handler(e)
          local msg = e
          if type(e) ~= 'string' then
            local ok, s = pcall(tostring, e)
            msg = ok and s or ('(error object is a ' .. type(e) .. ' value)')
          end
          return { msg, traceback(nil, 2) }
        end

        -- Field read with metamethods, run protected by the host's dotted lookup.
        function P.get(t, k)
          return t[k]
        end

        """;
}
