/*
 * Passes a window's life-cycle steps to global script functions, giving each the window's scene
 * object so that one set of functions can serve many windows. The overrides run the base step as
 * well where they call it, and every call ends in one static helper that skips missing functions
 * and logs exceptions.
 */
namespace ZephraEngine;

/// <summary>The window of templates that bring none of their own: forwards the life-cycle to the window's script.</summary>
public class LuaWindow : Window
{
    private const string OnCreatedFunction = "LuaWindow.OnCreated";
    private const string OnOpenedFunction = "LuaWindow.OnOpened";
    private const string OnClosedFunction = "LuaWindow.OnClosed";
    private const string OnDestroyFunction = "LuaWindow.OnDestroy";
    private const string InitFunction = "LuaWindow.Init";

    public override void Initialize()
    {
        LogWrapper.LogInfo(SceneObject.Name + " OnCreated");
        // The script runs before the base initialization, unlike opening and closing, where the
        // base step comes first.
        CallScript(OnCreatedFunction);
        base.Initialize();
    }

    public override void OnOpened()
    {
        base.OnOpened();
        CallScript(OnOpenedFunction);
    }

    public override void OnClosed()
    {
        base.OnClosed();
        CallScript(OnClosedFunction);
    }

    /// <summary>Hands <paramref name="data"/> to the window's script.</summary>
    public void Init(string data)
    {
        LogWrapper.LogInfo("~" + SceneObject.Name + " was Init!");
        CallScript(InitFunction, data);
    }

    protected override void OnDestroy()
    {
        LogWrapper.LogInfo("~" + SceneObject.Name + " was destroy!");
        CallScript(OnDestroyFunction);
    }

    private void CallScript(string function) => CallScript(function, [SceneObject]);

    /// <summary>
    /// Null data still goes in as a second argument, so the script function gets two arguments
    /// either way.
    /// </summary>
    private void CallScript(string function, string? data) => CallScript(function, [SceneObject, data]);

    private static void CallScript(string function, object?[] args)
    {
        var scripts = ScriptCaller.Current;
        // A hook the script doesn't define is skipped without a log entry.
        if (!scripts.HasFunction(function))
            return;
        try
        {
            scripts.Call(function, args);
        }
        catch (Exception e)
        {
            // A script error must not stop the window's own steps.
            LogWrapper.LogException(e);
        }
    }
}
