/*
 * Passes one value to the registered callbacks in turn; adding and removing go straight to the
 * ListenerList, while Invoke loops over its snapshot.
 */
namespace Vessa.UI;

/// <summary>A list of callbacks taking one value; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.Snapshot())
        {
            // Catching per listener keeps a throwing one from stopping the rest or reaching the
            // caller of Invoke.
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                EngineConsole.Error($"A UI event listener threw: {e}");
            }
        }
    }
}
