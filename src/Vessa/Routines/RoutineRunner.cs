/*
 * Keeps two static lists of routines and polls them in two passes, StepReady for ordinary waits
 * and StepEndOfFrame for those that Await registered through RegisterEndOfFrame. Both passes clear
 * a due routine's wait before stepping it, and stop it instead if its owner is no longer active.
 * Stepping can add entries to either list, so each pass fixes its count up front and removes
 * entries only after its loop.
 */
namespace Vessa;

/// <summary>Steps every running routine once per frame in the routines phase, and end-of-frame waits later.</summary>
internal static class RoutineRunner
{
    private static readonly List<Routine> s_running = [];
    private static readonly List<Routine> s_endOfFrame = [];

    public static bool InEndOfFramePhase { get; private set; }

    public static int RunningCount => s_running.Count;

    public static void Register(Routine routine) => s_running.Add(routine);

    public static void RegisterEndOfFrame(Routine routine) => s_endOfFrame.Add(routine);

    public static void StepReady()
    {
        var frame = Time.FrameCount;
        // Routines started during this pass ran up to their first yield already; they wait for the next frame.
        var count = s_running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = s_running[i];
            if (!r.IsReady(frame, endOfFramePhase: false) || r.WaitsForEndOfFrame)
                continue;
            // The owner is looked at only once the wait is over; MarkStopped leaves routines
            // waiting for this one asleep.
            if (!r.Owner.IsActiveOwner())
            {
                r.MarkStopped();
                continue;
            }
            r.ClearWait();
            r.Step();
        }
        s_running.RemoveAll(static r => r.IsDone);
    }

    public static void StepEndOfFrame()
    {
        InEndOfFramePhase = true;
        try
        {
            var frame = Time.FrameCount;
            var count = s_endOfFrame.Count;
            for (var i = 0; i < count; i++)
            {
                var r = s_endOfFrame[i];
                if (!r.IsReady(frame, endOfFramePhase: true))
                    continue;
                // Empties the slot before stepping, because a body that yields another
                // end-of-frame wait adds a fresh entry; keeping both would list it twice.
                s_endOfFrame[i] = null!;
                if (!r.Owner.IsActiveOwner())
                {
                    r.MarkStopped();
                    continue;
                }
                r.ClearWait();
                r.Step();
            }
            s_endOfFrame.RemoveAll(static r => r is null || r.IsDone || !r.WaitsForEndOfFrame);
        }
        finally
        {
            InEndOfFramePhase = false;
        }
    }

    /// <summary>
    /// Drops the entries without marking the routines as stopped or waking their awaiters.
    /// </summary>
    public static void Reset()
    {
        s_running.Clear();
        s_endOfFrame.Clear();
        InEndOfFramePhase = false;
    }
}
