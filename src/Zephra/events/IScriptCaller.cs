namespace ZephraEngine;

/// <summary>
/// How host code reaches script functions by dotted name ("UIManager.GetMultilingualeStr", "call_events").
/// The script host implements it and installs it in <see cref="ScriptCaller.Current"/>; until then no
/// script function exists. Main thread only, like the scripts.
/// </summary>
public interface IScriptCaller
{
    /// <summary>Whether the scripts define a function under <paramref name="dottedName"/>.</summary>
    bool HasFunction(string dottedName);

    /// <summary>Calls the function with <paramref name="args"/> and returns all its results, or null when it is missing. A script error is thrown.</summary>
    object?[]? Call(string dottedName, params object?[] args);

    /// <summary>Raises a script event (the scripts' "Event.Brocast" with the name first); dropped quietly while the scripts can't take it.</summary>
    void SendEvent(string eventName);
}
