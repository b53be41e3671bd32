using Vessa.Lua;

namespace ZephraEngine;

/// <summary>
/// Runs one line typed by a developer in the live script environment: as an expression when it is one
/// ("1 + 1", "UIConfig"), else as a statement. Results are shown as Lua's tostring shows them, strings quoted
/// and tables one level deep; an error comes back with its stack traceback. Main thread only.
/// </summary>
public sealed class LuaPrompt(Func<LuaState?> environment)
{
    /// <summary>The chunk name of a typed line, as error messages and tracebacks show it.</summary>
    public const string ChunkName = "prompt";

    /// <summary>Entries of a table shown before the rest is summed up as "... (N more)".</summary>
    public const int MaxTableEntries = 40;

    // The evaluator is a Lua function made once per state; it keeps its own references to the library
    // functions, so a script that replaces a global (tostring, pairs) can't break the prompt.
    private const string EvaluatorSource = """
        local load, xpcall, pcall, select, type, tostring, next, rawget, rawlen, getmetatable =
          load, xpcall, pcall, select, type, tostring, next, rawget, rawlen, getmetatable
        local traceback, concat, sort, pack, unpack = debug.traceback, table.concat, table.sort, table.pack, table.unpack
        local format, gsub, find, sub, mathtype = string.format, string.gsub, string.find, string.sub, math.type
        return function(maxEntries, chunkName)
        local function text(v)
          local ok, s = pcall(tostring, v)
          if ok and type(s) == "string" then return s end
          return "<" .. type(v) .. ": tostring failed>"
        end

        local function quoted(s)
          return (gsub(format("%q", s), "\\\n", "\\n"))
        end

        local function scalar(v)
          if type(v) == "string" then return quoted(v) end
          return text(v)
        end

        local function key(k)
          if type(k) == "string" and find(k, "^[%a_][%w_]*$") then return k end
          return "[" .. scalar(k) .. "]"
        end

        local function before(a, b)
          local ta, tb = type(a), type(b)
          if ta ~= tb then return ta < tb end
          if ta == "number" or ta == "string" then return a < b end
          return text(a) < text(b)
        end

        -- A table one level deep: its sequence first, then the other keys in order; nested tables by tostring.
        local function tableText(t)
          local mt = getmetatable(t)
          if type(mt) == "table" and rawget(mt, "__tostring") ~= nil then return text(t) end
          local parts, length = {}, rawlen(t)
          for i = 1, length do
            if #parts == maxEntries then break end
            parts[#parts + 1] = scalar(rawget(t, i))
          end
          local keys = {}
          for k in next, t do
            if not (mathtype(k) == "integer" and k >= 1 and k <= length) then keys[#keys + 1] = k end
          end
          sort(keys, before)
          for i = 1, #keys do
            if #parts == maxEntries then break end
            parts[#parts + 1] = key(keys[i]) .. " = " .. scalar(rawget(t, keys[i]))
          end
          local shown = #parts
          local total = length + #keys
          if total > shown then parts[#parts + 1] = format("... (%d more)", total - shown) end
          return "{" .. concat(parts, ", ") .. "}"
        end

        local function show(v)
          if type(v) == "table" then return tableText(v) end
          return scalar(v)
        end

        local function handler(message)
          local trace = traceback(text(message), 2)
          -- The frames below the typed line are the prompt's own.
          local cut = find(trace, "\n\t[C]: in function 'xpcall'", 1, true)
          if cut then trace = sub(trace, 1, cut - 1) end
          return trace
        end

        local function results(ok, ...)
          if not ok then return false, (...) end
          local n = select("#", ...)
          local parts = {}
          for i = 1, n do
            local shown, s = pcall(show, (select(i, ...)))
            parts[i] = shown and s or text((select(i, ...)))
          end
          return true, concat(parts, "\t")
        end

        local function packed(ok, t, ...)
          if not ok or type(t) ~= "table" then return ok, t, ... end
          return true, unpack(t, 1, t.n)
        end

        -- An expression is handed to pack, so that a call in it is no tail call and its frame shows in the traceback.
        local function compile(line)
          local name = "=" .. chunkName
          if load("return " .. line, name, "t") then
            -- All on one line, so that errors name line 1; a line ending in a comment takes the plain form.
            local f = load("local pack = ... return pack(" .. line .. ")", name, "t")
            if f then return f, true end
            return load("return " .. line, name, "t"), false
          end
          return load(line, name, "t")
        end

        return function(line)
          local f, err = compile(line)
          if f == nil then return false, text(err) end
          if err == true then return results(packed(xpcall(f, handler, pack))) end
          return results(xpcall(f, handler))
        end
        end
        """;

    private readonly Func<LuaState?> _environment = environment ?? throw new ArgumentNullException(nameof(environment));
    private LuaState? _state;
    private LuaFunction? _evaluator;

    /// <summary>The live environment of the running game, or null while it has none.</summary>
    public static LuaState? LiveEnvironment() => LuaManager.GetCurrent()?.GetEnv()?.GetImplCore();

    /// <summary>The environment lines run in now, or null.</summary>
    public LuaState? Environment => _environment() is { IsDisposed: false } state ? state : null;

    public PromptReply Evaluate(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var state = Environment;
        if (state is null)
            return PromptReply.Failure("No Lua environment is running.");
        try
        {
            var results = EvaluatorFor(state).Call(new object?[] { line });
            var text = results.Length > 1 ? results[1] as string ?? "" : "";
            return new PromptReply(results.Length > 0 && results[0] is true, text);
        }
        catch (LuaScriptException e)
        {
            // Only the evaluator's own failure gets here (out of memory, say); the line's errors are replies.
            return PromptReply.Failure(e.LuaTraceback is null ? e.LuaMessage : e.LuaMessage + "\n" + e.LuaTraceback);
        }
    }

    private LuaFunction EvaluatorFor(LuaState state)
    {
        if (ReferenceEquals(state, _state) && _evaluator is { IsAlive: true })
            return _evaluator;
        _evaluator?.Dispose();
        _evaluator = null;
        _state = state;
        var made = state.DoString(EvaluatorSource, "=prompt evaluator");
        using var factory = made.Length > 0 ? made[0] as LuaFunction : null;
        var evaluator = factory?.Call(new object?[] { MaxTableEntries, ChunkName }) is [LuaFunction f, ..] ? f : null;
        _evaluator = evaluator ?? throw new LuaScriptException("the prompt's evaluator did not load");
        return _evaluator;
    }
}
