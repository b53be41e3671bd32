using Vessa.Lua;

namespace Zephra.Testing;

/// <summary>
/// Runs a flow written in Lua: a script of steps in a Lua state of its own (the game's scripts run in
/// theirs), one output line per step, then a summary line. The steps are globals:
/// <code>
/// boot()
/// wait_for_window(name [, frames])        wait_for_scene(name [, frames])
/// click("Window/child/part" [, frames])   text_of("Window/part" [, frames]) --> the text
/// wait_for_text("Window/part", text [, frames])  swipe("Window/part", dx, dy [, frames]) (screen pixels, y up)
/// type_text(text)   press_key("Enter")    run_frames(n)    expect(value, "what should hold")
/// </code>
/// </summary>
public static class FlowScript
{
    public const int Passed = 0;
    public const int Failed = 1;

    private const string Prelude = """
        local steps = ...
        function boot() steps:Boot() end
        function wait_for_window(name, frames) steps:WaitForWindow(name, frames or 0) end
        function wait_for_scene(name, frames) steps:WaitForScene(name, frames or 0) end
        function click(path, frames) steps:Click(path, frames or 0) end
        function swipe(path, dx, dy, frames) steps:Swipe(path, dx, dy, frames or 0) end
        function text_of(path, frames) return steps:TextOf(path, frames or 0) end
        function wait_for_text(path, text, frames) steps:WaitForText(path, text, frames or 0) end
        function type_text(text) steps:Type(text) end
        function press_key(name) steps:PressKey(name) end
        function run_frames(n) steps:RunFrames(n) end
        function expect(value, what) steps:Expect(value and true or false, what or "the value holds") end
        """;

    /// <summary>Runs the script at <paramref name="path"/> on <paramref name="flow"/>; <see cref="Passed"/> when every step held.</summary>
    public static int Run(string path, GameFlow flow, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(flow);
        ArgumentNullException.ThrowIfNull(output);
        var steps = new FlowScriptSteps(flow, output);
        byte[] source;
        try
        {
            source = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            steps.ScriptError($"{path} could not be read: {e.Message}");
            return Summary(steps, output);
        }

        using var lua = new LuaState();
        try
        {
            using (var prelude = lua.Load(Prelude, "=flow"))
                prelude.Call(steps);
            lua.DoString(source, "@" + Path.GetFileName(path));
        }
        catch (LuaScriptException e) when (!steps.Failed)
        {
            steps.ScriptError(e.LuaTraceback is { } traceback ? e.LuaMessage + "\n" + traceback : e.LuaMessage);
        }
        catch (LuaScriptException)
        {
            // A failed step stopped the script; its line is written.
        }
        return Summary(steps, output);
    }

    private static int Summary(FlowScriptSteps steps, TextWriter output)
    {
        if (steps.Failed)
        {
            output.WriteLine($"failed: {steps.Passed} steps passed before the failure");
            return Failed;
        }
        output.WriteLine($"passed: {steps.Passed} steps");
        return Passed;
    }
}
