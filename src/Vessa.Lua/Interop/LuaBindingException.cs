namespace Vessa.Lua.Interop;

/// <summary>A script value that doesn't fit where it was passed; it becomes a Lua error in the calling script.</summary>
internal sealed class LuaBindingException(string message) : Exception(message);
