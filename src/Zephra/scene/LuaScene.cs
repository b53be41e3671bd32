using System.Collections;
using Vessa;
using Vessa.Lua;

namespace ZephraEngine;

/// <summary>
/// The host side of a scene that its script drives: every life-cycle step goes to the script function
/// "LuaScene.*" of that name, keyed by <see cref="name"/>. With no script host at all nothing is called.
/// </summary>
public sealed class LuaScene
{
    private const string OnLoadFunction = "LuaScene.OnLoad";
    private const string OnInitFunction = "LuaScene.OnInit";
    private const string OnEnterFunction = "LuaScene.OnEnter";
    private const string OnLeaveFunction = "LuaScene.OnLeave";
    private const string OnClearFunction = "LuaScene.OnClear";

    /// <summary>The key of every script call.</summary>
    public string name;

    /// <summary>The scene's asset key; empty when there is no engine scene to load.</summary>
    public string assetPath;

    public LoadSceneMode loadSceneMode;

    /// <summary>The keys the script asked to preload, from its answer to "LuaScene.OnLoad".</summary>
    public List<string> preloadAssetPaths = [];

    public LuaScene(string name, string assetPath, LoadSceneMode loadSceneMode)
    {
        this.name = name ?? "";
        this.assetPath = assetPath ?? "";
        this.loadSceneMode = loadSceneMode;
    }

    /// <summary>Asks the script what to preload: the text values under integer keys of the table it answers, in its order.</summary>
    public void OnLoad()
    {
        if (!ScriptsPresent(OnLoadFunction))
            return;
        preloadAssetPaths.Clear();
        var results = Call(OnLoadFunction, name);
        if (results is { Length: > 0 } && results[0] is LuaTable table)
        {
            using (table)
                AppendKeys(table, preloadAssetPaths);
        }
    }

    public void OnInit() => CallIfPresent(OnInitFunction, name);

    /// <summary>The scene's entering step.</summary>
    public IEnumerator OnEnter()
    {
        CallIfPresent(OnEnterFunction, name);
        yield break;
    }

    public void OnLeave() => CallIfPresent(OnLeaveFunction, name);

    /// <summary>Tells the scripts that everything the old scene loaded is about to go.</summary>
    public static void OnClear() => CallIfPresent(OnClearFunction);

    public override string ToString() => name;

    private static void AppendKeys(LuaTable table, List<string> into)
    {
        foreach (var (key, value) in table.Entries())
        {
            if (key is int or long && value is string text)
                into.Add(text);
        }
    }

    private static void CallIfPresent(string function, params object?[] args)
    {
        if (ScriptsPresent(function))
            Call(function, args);
    }

    private static bool ScriptsPresent(string function) => LuaManager.Has() && ScriptCaller.Current.HasFunction(function);

    private static object?[]? Call(string function, params object?[] args)
    {
        try
        {
            return ScriptCaller.Current.Call(function, args);
        }
        catch (Exception e)
        {
            // A script error must not stop the scene change half-way, with the loading window up for ever.
            LogWrapper.LogException(e);
            return null;
        }
    }
}
