namespace ZephraEngine;

/// <summary>An event built off the main thread: a key and its values.</summary>
public sealed class ThreadEvent
{
    public string Key;
    public List<object?> evParams;

    public ThreadEvent(string key, List<object?>? values = null)
    {
        Key = key;
        evParams = values ?? [];
    }
}
