namespace Vessa.Lua;

/// <summary>
/// Answers a script's <c>require</c>: returns the chunk's bytes, or null when it doesn't serve
/// <paramref name="path"/>. It may rewrite <paramref name="path"/>; the rewritten text becomes the chunk name.
/// </summary>
public delegate byte[]? LuaLoader(ref string path);
