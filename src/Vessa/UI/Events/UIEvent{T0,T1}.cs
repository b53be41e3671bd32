/*
 * Holds callbacks in a ListenerList and calls each with the same two values, looping over a
 * snapshot rather than the list itself.
 */
namespace Vessa.UI;

/// <summary>A list of callbacks taking two values; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T0, T1>
{
    private readonly ListenerList<Action<T0, T1>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T0, T1> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T0, T1> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T0 a, T1 b)
    {
        foreach (var listener in _listeners.Snapshot())
        {
            // The try sits inside the loop, so one listener's exception is logged and the
            // remaining ones still run.
            try
            {
                listener(a, b);
            }
            catch (Exception e)
            {
                EngineConsole.Error($"A UI event listener threw: {e}");
            }
        }
    }
}
