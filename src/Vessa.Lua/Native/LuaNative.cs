/*
 * Binds Lua's C API as static externs and adds small stack helpers composed from them. Values
 * travel over the stack of the state passed in: a caller reserves room, pushes operands, calls,
 * then reads results by index and pops them. Negative indices count from the top, so they shift
 * with each push or pop. Bindings that can allocate, collect or run Lua code keep the normal GC
 * transition, since they may re-enter managed code through callbacks or finalizers.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vessa.Lua.Native;

/// <summary>
/// Direct bindings to the Lua 5.4 library that KeraLua ships. The bridge works on raw state pointers so that
/// coroutine threads need no managed wrapper. Functions marked with SuppressGCTransition are short and never
/// call back into managed code (no metamethods, no collection steps), so skipping the transition is safe.
/// Apart from lua_checkstack they allocate no Lua memory; it may grow the stack through the C allocator,
/// whose only collection is an emergency one, which runs no finalizers.
/// </summary>
internal static unsafe class LuaNative
{
    private const string Library = "lua54";

    /// <summary>
    /// Comes to -1001000, a pseudo-index below the range of real stack slots, so it names the
    /// registry without occupying one.
    /// </summary>
    public const int RegistryIndex = -1000000 - 1000;
    public const int RidxGlobals = 2;
    /// <summary>
    /// As a result count this keeps everything the call returns; compare lua_gettop before and
    /// after to learn how many came.
    /// </summary>
    public const int MultipleResults = -1;
    /// <summary>
    /// luaL_ref does not hand this out, so it can mark a reference field as empty; luaL_unref
    /// ignores negative references.
    /// </summary>
    public const int NoRef = -2;
    /// <summary>
    /// What luaL_ref returns for a nil value, storing nothing in the table.
    /// </summary>
    public const int RefNil = -1;

    /// <summary>
    /// Reported for an index beyond the top, unlike TypeNil, which means a slot that holds nil.
    /// </summary>
    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserData = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserData = 7;
    public const int TypeThread = 8;

    public const int StatusOk = 0;
    /// <summary>
    /// From lua_resume this means suspended, not failed, so test for it before treating a nonzero
    /// status as an error.
    /// </summary>
    public const int StatusYield = 1;

    /// <summary>
    /// Upvalues count from 1: UpvalueIndex(1) is -1001001, just below the registry.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr l);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_settop(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_absindex(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr l, int index, int n);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_copy(IntPtr l, int from, int to);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_checkstack(IntPtr l, int n);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_type(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr l, int index);

    /// <summary>
    /// A failed conversion also returns 0; isNumber, which may be null, tells it from a real zero.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr l, int index, int* isNumber);

    [DllImport(Library), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr l, int index, int* isNumber);

    /// <summary>Converts numbers in place and may collect: use on strings only where that matters.</summary>
    [DllImport(Library)]
    public static extern byte* lua_tolstring(IntPtr l, int index, nuint* length);

    [DllImport(Library), SuppressGCTransition]
    public static extern IntPtr lua_touserdata(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern IntPtr lua_tothread(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern IntPtr lua_topointer(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern nuint lua_rawlen(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawequal(IntPtr l, int index1, int index2);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr l);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr l, long n);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr l, double n);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr l, int b);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr l, IntPtr p);

    /// <summary>
    /// Lua copies the bytes, so the buffer need only stay valid during the call, and the explicit
    /// length allows embedded zeros.
    /// </summary>
    [DllImport(Library)]
    public static extern byte* lua_pushlstring(IntPtr l, byte* s, nuint length);

    /// <summary>
    /// Pops the given number of upvalues into the closure. The target must be a static
    /// UnmanagedCallersOnly method with the Cdecl convention.
    /// </summary>
    [DllImport(Library)]
    public static extern void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int upvalues);

    [DllImport(Library)]
    public static extern void lua_createtable(IntPtr l, int arrayCount, int hashCount);

    [DllImport(Library)]
    public static extern IntPtr lua_newuserdatauv(IntPtr l, nuint size, int userValues);

    [DllImport(Library)]
    public static extern IntPtr lua_newthread(IntPtr l);

    /// <summary>
    /// Replaces the key on top with its value, so the stack height stays the same.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawget(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr l, int index, long n);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawgetp(IntPtr l, int index, IntPtr p);

    /// <summary>
    /// Pops value and key; a new key can make the table allocate, hence the full transition.
    /// </summary>
    [DllImport(Library)]
    public static extern void lua_rawset(IntPtr l, int index);

    [DllImport(Library)]
    public static extern void lua_rawseti(IntPtr l, int index, long n);

    [DllImport(Library)]
    public static extern void lua_rawsetp(IntPtr l, int index, IntPtr p);

    /// <summary>
    /// Pushes nothing when it returns 0, so pop only after a nonzero result.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_getmetatable(IntPtr l, int index);

    [DllImport(Library)]
    public static extern int lua_setmetatable(IntPtr l, int index);

    /// <summary>Raw iteration step; only for tables not changed while iterated (an unknown key raises).</summary>
    [DllImport(Library)]
    public static extern int lua_next(IntPtr l, int index);

    /// <summary>
    /// Pops the function and its arguments; on failure exactly one error value replaces them,
    /// whatever nresults says.
    /// </summary>
    [DllImport(Library)]
    public static extern int lua_pcallk(IntPtr l, int nargs, int nresults, int messageHandler, IntPtr context, IntPtr continuation);

    [DllImport(Library)]
    public static extern int lua_resume(IntPtr l, IntPtr from, int nargs, int* nresults);

    [DllImport(Library)]
    public static extern int lua_closethread(IntPtr l, IntPtr from);

    /// <summary>
    /// StatusOk also covers a coroutine not yet started or already finished; the status alone can't
    /// tell these apart.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_status(IntPtr l);

    /// <summary>Fills <paramref name="debug"/> (a lua_Debug, <see cref="DebugRecordSize"/> bytes) for a call level; 0 when there is none.</summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_getstack(IntPtr l, int level, byte* debug);

    /// <summary>Room for a lua_Debug record, with margin.</summary>
    public const int DebugRecordSize = 256;

    /// <summary>
    /// Pops n values from one thread and pushes them on the other; both must belong to the same Lua
    /// state.
    /// </summary>
    [DllImport(Library)]
    public static extern void lua_xmove(IntPtr from, IntPtr to, int n);

    /// <summary>
    /// Pops the value on top and returns an integer key that keeps it reachable until luaL_unref.
    /// </summary>
    [DllImport(Library)]
    public static extern int luaL_ref(IntPtr l, int table);

    /// <summary>
    /// The freed key may be reused by a later luaL_ref, so a stale copy can reach a different
    /// value.
    /// </summary>
    [DllImport(Library)]
    public static extern void luaL_unref(IntPtr l, int table, int reference);

    /// <summary>
    /// Pushes the compiled function on StatusOk, otherwise an error message; either way one value
    /// is left to consume.
    /// </summary>
    [DllImport(Library)]
    public static extern int luaL_loadbufferx(IntPtr l, byte* buffer, nuint size, byte* name, byte* mode);

    [DllImport(Library)]
    public static extern void luaL_traceback(IntPtr l, IntPtr thread, byte* message, int level);

    /// <summary>Room for <paramref name="n"/> more values, or a binding failure (never a Lua error).</summary>
    public static void EnsureStack(IntPtr l, int n)
    {
        // Zero means the stack could not grow, by limit or by memory; Lua reports it without
        // raising.
        if (lua_checkstack(l, n) == 0)
            throw new Interop.LuaBindingException("stack overflow");
    }

    /// <summary>
    /// For n = 2 the new top is index -3, dropping two values; n = 0 gives -1 and changes nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    /// <summary>
    /// Rotating by -1 carries the value to the top, where it is dropped: with a, b, c and index 1
    /// the stack becomes b, c, a, then b, c.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_remove(IntPtr l, int index)
    {
        lua_rotate(l, index, -1);
        lua_settop(l, -2);
    }

    /// <summary>
    /// Moves the top value down to the index and the rest up: a, b, c with index 1 becomes c, a, b.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_insert(IntPtr l, int index) => lua_rotate(l, index, 1);

    /// <summary>
    /// A negative index is resolved while the new value is still on top: a, b, c with index -3
    /// gives c, b.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_replace(IntPtr l, int index)
    {
        lua_copy(l, -1, index);
        lua_settop(l, -2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushGlobalTable(IntPtr l) => lua_rawgeti(l, RegistryIndex, RidxGlobals);

    /// <summary>
    /// Without a continuation, a yield from inside the called function becomes a Lua error.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PCall(IntPtr l, int nargs, int nresults, int messageHandler) =>
        lua_pcallk(l, nargs, nresults, messageHandler, IntPtr.Zero, IntPtr.Zero);
}
