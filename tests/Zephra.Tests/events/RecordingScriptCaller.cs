namespace ZephraEngine.Tests.Events;

/// <summary>Stands in for the scripts: defines the functions it is told to, records every call and event.</summary>
internal sealed class RecordingScriptCaller : IScriptCaller
{
    private readonly HashSet<string> _functions;

    public RecordingScriptCaller(params string[] functions) => _functions = [.. functions];

    public List<(string Function, object?[] Args)> Calls { get; } = [];

    public List<string> Events { get; } = [];

    /// <summary>What a call answers (or throws); nothing by default.</summary>
    public Func<string, object?[], object?[]?>? Answer { get; set; }

    public IEnumerable<object?[]> CallsOf(string function) => Calls.Where(c => c.Function == function).Select(c => c.Args);

    /// <summary>Runs before every lookup; may throw, as a broken script environment does.</summary>
    public Action<string>? Lookup { get; set; }

    public bool HasFunction(string dottedName)
    {
        Lookup?.Invoke(dottedName);
        return _functions.Contains(dottedName);
    }

    public object?[]? Call(string dottedName, params object?[] args)
    {
        if (!_functions.Contains(dottedName))
            return null;
        Calls.Add((dottedName, args));
        return Answer?.Invoke(dottedName, args);
    }

    public void SendEvent(string eventName) => Events.Add(eventName);
}
