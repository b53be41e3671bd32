namespace ZephraEngine;

/// <summary>
/// The developer's Lua prompt as the overlay and the standard-input reader share it: the line being typed
/// with its history, and the last line run with its reply.
/// </summary>
public sealed class DevPrompt(LuaPrompt lua)
{
    public LuaPrompt Lua { get; } = lua ?? throw new ArgumentNullException(nameof(lua));

    public PromptLine Line { get; } = new();

    /// <summary>The last line run, or null before the first.</summary>
    public string? LastLine { get; private set; }

    public PromptReply? LastReply { get; private set; }

    /// <summary>Runs the line being typed (a blank one does nothing) and empties it.</summary>
    public PromptReply? Submit()
    {
        var line = Line.Submit();
        return string.IsNullOrWhiteSpace(line) ? null : Run(line);
    }

    /// <summary>Runs <paramref name="line"/> as if typed, keeps it in the history and its reply as the last one.</summary>
    public PromptReply Run(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        Line.History.Add(line); // a line just submitted is the newest entry already and isn't stored twice
        var reply = Lua.Evaluate(line);
        LastLine = line;
        LastReply = reply;
        return reply;
    }
}
