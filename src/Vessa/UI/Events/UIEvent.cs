namespace Vessa.UI;

/// <summary>
/// A list of callbacks a widget calls (a click, a value change). Listeners are called in the order they
/// were added; one that throws is logged and the rest still run. Adding or removing during a call takes
/// effect from the next call.
/// </summary>
public sealed class UIEvent
{
    private readonly ListenerList<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.Snapshot())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                EngineConsole.Error($"A UI event listener threw: {e}");
            }
        }
    }
}
