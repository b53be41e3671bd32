using System.Collections.Concurrent;

namespace Vessa;

/// <summary>Hands work from any thread to the main thread; queued actions run at the start of the next frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> s_queue = new();
    private static int s_mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        s_queue.Enqueue(action);
    }

    public static int PendingCount => s_queue.Count;

    /// <summary>Runs what was queued before this call; work queued while it runs waits for the next frame.</summary>
    internal static void Drain()
    {
        var count = s_queue.Count;
        for (var i = 0; i < count && s_queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                EngineConsole.Error($"Main-thread action failed: {e}");
            }
        }
    }

    internal static void Reset()
    {
        s_queue.Clear();
        s_mainThreadId = Environment.CurrentManagedThreadId;
    }
}
