using Vessa.Lua;

namespace ZephraEngine.BrimFramework;

/// <summary>
/// The script environment as the host sees it: running chunks, finding and calling script functions by
/// name, module loaders and per-frame housekeeping. Script errors come out as <see cref="LuaScriptException"/>.
/// </summary>
public abstract class LuaEnvWrap
{
    public abstract void Start();

    public abstract void Dispose();

    /// <summary>Per-frame housekeeping: an incremental collection step and the release of dropped handles.</summary>
    public abstract void Tick();

    /// <summary>Runs a chunk under <paramref name="chunkName"/>; its results, or null without an environment.</summary>
    public abstract object?[]? DoString(byte[] chunk, string chunkName = "chunk");

    /// <inheritdoc cref="DoString(byte[], string)"/>
    public abstract object?[]? DoString(string chunk, string chunkName = "chunk");

    /// <summary>Requires the module <paramref name="filename"/>.</summary>
    public abstract void DoFile(string filename);

    /// <summary>
    /// The function at <paramref name="name"/> (walked part by part when <paramref name="need_split"/>), or
    /// null. The handle is pooled: dispose it after use.
    /// </summary>
    public abstract LuaFunction? GetFunction(string name, bool need_split = true);

    /// <summary>Calls the function at a dotted name with <paramref name="args"/>: all its results, or null (logged) when it is missing.</summary>
    public abstract object?[]? CallFunction(string funcName, params object?[] args);

    /// <summary>Calls the global <paramref name="funcName"/> (not split): all its results, or null, silently, when it is missing.</summary>
    public abstract object?[]? CallFunctionWithOutSplit(string funcName, params object?[] args);

    /// <summary>Adds a module loader; loaders are asked in the order they were added, the first bytes win.</summary>
    public abstract void AddLoader(ScriptsLoader l);

    /// <summary>The bridge state underneath, or null once disposed.</summary>
    public abstract LuaState? GetImplCore();
}
