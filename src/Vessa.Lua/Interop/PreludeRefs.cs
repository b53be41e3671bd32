/*
 * Loads the Lua prelude into a state and pins the functions found in its result table as registry
 * references, so a later push is one registry read by number instead of a lookup by name. Load
 * fills both arrays; Push and PushFixedWrapper just read them, so Load has to finish first. The
 * references have meaning only in the state they were made in.
 */
using System.Text;
using Vessa.Lua.Native;

namespace Vessa.Lua.Interop;

/// <summary>Registry references to the prelude's functions in one state.</summary>
internal sealed class PreludeRefs
{
    private readonly int[] _functions = new int[Enum.GetValues<PreludeFunction>().Length];
    /// <summary>
    /// Two slots per arity, for zero and one result: arity 2 with one result sits at 2 * 2 + 1 = 5.
    /// </summary>
    private readonly int[] _fixedWrappers = new int[(Prelude.MaxFixedArity + 1) * 2];

    /// <summary>Runs the prelude and keeps its functions; leaves the stack as it was.</summary>
    public void Load(IntPtr l, LuaState state)
    {
        var top = LuaNative.lua_gettop(l);
        var source = Encoding.UTF8.GetBytes(Prelude.Source);
        if (Chunks.Load(l, source, Prelude.ChunkName) != LuaNative.StatusOk)
            throw new InvalidOperationException("Lua bridge prelude failed to load: " + LuaStrings.Describe(l, -1));
        LuaNative.lua_pushlightuserdata(l, BridgeKeys.Failure);
        state.CallInternal(l, 1, 1);
        foreach (var function in Enum.GetValues<PreludeFunction>())
        {
            var name = function.ToString();
            // The key is the member's name with a lower-case first letter, so WrapN is looked up
            // as "wrapN"; rename both together.
            LuaStrings.Push(l, char.ToLowerInvariant(name[0]) + name[1..]);
            LuaNative.lua_rawget(l, -2);
            if (LuaNative.lua_type(l, -1) != LuaNative.TypeFunction)
                throw new InvalidOperationException("Lua bridge prelude lacks " + name);
            // The loop counts on CreateReference taking the function off the stack, which puts the
            // prelude's table back on top for the next name.
            _functions[(int)function] = state.CreateReference(l);
        }
        LuaStrings.Push(l, "fixed");
        LuaNative.lua_rawget(l, -2);
        for (var arity = 0; arity <= Prelude.MaxFixedArity; arity++)
        {
            LuaNative.lua_rawgeti(l, -1, arity);
            for (var results = 0; results <= 1; results++)
            {
                LuaNative.lua_rawgeti(l, -1, results);
                _fixedWrappers[arity * 2 + results] = state.CreateReference(l);
            }
            // Pops this arity's table, so that "fixed" is on top again for the next read.
            LuaNative.lua_settop(l, -2);
        }
        LuaNative.lua_settop(l, top);
    }

    public void Push(IntPtr l, PreludeFunction function) =>
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _functions[(int)function]);

    public void PushFixedWrapper(IntPtr l, int arity, int results) =>
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _fixedWrappers[arity * 2 + results]);
}
