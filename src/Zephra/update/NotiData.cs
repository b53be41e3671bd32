/// <summary>A report of the download worker: an event name and its parameter.</summary>
public sealed class NotiData(string evName, object? evParam)
{
    public readonly string evName = evName;
    public readonly object? evParam = evParam;
}
