using System.Globalization;

namespace Zephra.Testing;

/// <summary>
/// The steps a flow script calls (through the globals its prelude defines). Each step writes one line:
/// "ok N - step" when it holds, "not ok N - step: why" followed by "# " lines of what the game showed when
/// it doesn't, and then stops the script. A budget of 0 frames means the flow's default.
/// </summary>
public sealed class FlowScriptSteps
{
    private readonly GameFlow _flow;
    private readonly TextWriter _output;

    internal FlowScriptSteps(GameFlow flow, TextWriter output)
    {
        _flow = flow;
        _output = output;
    }

    /// <summary>Steps that held.</summary>
    public int Passed { get; private set; }

    /// <summary>Whether a step failed (the script may have caught it, but the run fails all the same).</summary>
    public bool Failed { get; private set; }

    public void Boot() => Step("boot", _flow.Boot);

    public void WaitForWindow(string name, int frames) =>
        Step("wait for window " + name, () => _flow.WaitForWindow(name, Budget(frames)), counted: true);

    public void WaitForScene(string name, int frames) =>
        Step("wait for scene " + name, () => _flow.WaitForScene(name, Budget(frames)), counted: true);

    public void Click(string path, int frames) => Step("click " + path, () => _flow.Click(path, Budget(frames)));

    public void Swipe(string path, double dx, double dy, int frames) =>
        Step(string.Create(CultureInfo.InvariantCulture, $"swipe {path} by ({dx}, {dy})"), () => _flow.Drag(path, new System.Numerics.Vector2((float)dx, (float)dy), Budget(frames)));

    public string TextOf(string path, int frames)
    {
        var text = "";
        Step("text of " + path, () => text = _flow.TextOf(path, Budget(frames)), shown: () => Quote(text));
        return text;
    }

    public void WaitForText(string path, string expected, int frames) =>
        Step($"wait for text {Quote(expected)} in {path}", () => _flow.WaitForText(path, expected, Budget(frames)), counted: true);

    public void Type(string text) => Step("type " + Quote(text), () => _flow.Type(text));

    public void PressKey(string key) => Step("press key " + key, () => _flow.PressKey(FlowKeys.Parse(key)));

    public void RunFrames(int frames) => Step($"run {frames} frames", () => _flow.RunFrames(frames));

    public void Expect(bool holds, string what) =>
        Step("expect " + what, () =>
        {
            if (!holds)
                throw new FlowStepException("expect " + what, "it doesn't hold", _flow.DescribeState());
        });

    /// <summary>Reports a script error (not a step's failure) as a failed line of its own.</summary>
    internal void ScriptError(string message)
    {
        Failed = true;
        var lines = message.Split('\n');
        _output.WriteLine($"not ok {Passed + 1} - script error: {lines[0]}");
        foreach (var line in lines.Skip(1))
            _output.WriteLine("# " + line.TrimEnd());
    }

    private void Step(string name, Action run, bool counted = false, Func<string>? shown = null)
    {
        var number = Passed + 1;
        try
        {
            run();
        }
        catch (Exception e) when (e is FlowStepException or ArgumentException or InvalidOperationException or IOException)
        {
            Failed = true;
            if (e is FlowStepException failure)
            {
                _output.WriteLine($"not ok {number} - {name}: {failure.Reason}");
                foreach (var line in failure.State.Split('\n'))
                    _output.WriteLine("# " + line.TrimEnd());
            }
            else
            {
                _output.WriteLine($"not ok {number} - {name}: {e.Message}");
            }
            throw new FlowScriptStop();
        }
        Passed++;
        var detail = counted ? string.Create(CultureInfo.InvariantCulture, $" ({_flow.LastStepFrames} frames)")
            : shown is not null ? ": " + shown()
            : "";
        _output.WriteLine($"ok {number} - {name}{detail}");
    }

    private static int? Budget(int frames) => frames > 0 ? frames : null;

    private static string Quote(string text) => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n") + "\"";
}
