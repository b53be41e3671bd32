using System.Collections;
using Vessa;

namespace ZephraEngine;

public static partial class Utilities
{
    /// <summary>Calls <paramref name="callback"/> after <paramref name="duration"/> seconds of game time on <paramref name="behaviour"/>, or at once when the duration isn't positive.</summary>
    public static void Delay(Behaviour? behaviour, float duration, Action? callback) => DelayCall(behaviour, duration, callback);

    /// <summary>As <see cref="Delay"/>, returning the started routine; null when the call happened at once (or there was no behaviour to wait on).</summary>
    public static Routine? DelayCall(Behaviour? behaviour, float duration, Action? callback)
    {
        if (duration <= 0f)
        {
            SafeInvoke(callback);
            return null;
        }
        if (behaviour is null || !behaviour.IsAlive)
        {
            LogWrapper.LogError("[Utilities][DelayCall] no behaviour to wait on, the call is dropped");
            return null;
        }
        return behaviour.StartRoutine(WaitForSeconds(duration, callback, realTime: false));
    }

    /// <summary>A routine that lets <paramref name="frames"/> frames pass, then calls <paramref name="callback"/>; with 0 it calls in its first step.</summary>
    public static IEnumerator WaitForFrames(int frames, Action? callback)
    {
        for (var i = 0; i < frames; i++)
            yield return null;
        SafeInvoke(callback);
    }

    /// <summary>Starts <see cref="WaitForFrames"/> on <paramref name="mono"/>; null when there is none.</summary>
    public static Routine? StartWaitForFrames(Behaviour? mono, int frames, Action? callback) =>
        mono is null || !mono.IsAlive ? null : mono.StartRoutine(WaitForFrames(frames, callback));

    /// <summary>A routine that waits <paramref name="seconds"/> of game time (of real time when <paramref name="realTime"/>), then calls <paramref name="callback"/>.</summary>
    public static IEnumerator WaitForSeconds(float seconds, Action? callback, bool realTime = false)
    {
        if (realTime)
            yield return new WaitRealSeconds(seconds);
        else
            yield return new WaitSeconds(seconds);
        SafeInvoke(callback);
    }

    /// <summary>Starts <see cref="WaitForSeconds"/> on <paramref name="mono"/>; null when there is none.</summary>
    public static Routine? StartWaitForSeconds(Behaviour? mono, float seconds, Action? callback, bool realTime = false) =>
        mono is null || !mono.IsAlive ? null : mono.StartRoutine(WaitForSeconds(seconds, callback, realTime));
}
