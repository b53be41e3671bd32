namespace Vessa.Lua.Binding;

/// <summary>
/// A compiled call of one host member: reads its arguments from the Lua stack, calls the member directly
/// and pushes its results; returns how many it pushed.
/// </summary>
internal delegate int HostInvoker(IntPtr l, LuaState state, int argumentCount);
