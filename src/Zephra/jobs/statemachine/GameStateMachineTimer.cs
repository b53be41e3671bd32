using System.Collections;
using Vessa;

namespace ZephraEngine;

/// <summary>The component that runs a game state machine's deferred actions as routines; they die with it.</summary>
public class GameStateMachineTimer : Behaviour, IStateMachineTimer
{
    /// <summary>The object's timer, added when it has none; none for an absent object.</summary>
    public static GameStateMachineTimer? Alloc(SceneObject? go)
    {
        if (!EngineObject.Alive(go))
            return null;
        return go!.GetComponent<GameStateMachineTimer>() ?? go.AddComponent<GameStateMachineTimer>();
    }

    /// <summary>Removes the object's timer (cancelling what it has pending) and, with <paramref name="destroyGo"/>, destroys the object.</summary>
    public static void Dealloc(SceneObject? go, bool destroyGo)
    {
        if (!EngineObject.Alive(go))
            return;
        // At once, so that a following Alloc on the same object gets a fresh timer.
        var timer = go!.GetComponent<GameStateMachineTimer>();
        if (timer is not null)
            DestroyImmediate(timer);
        if (destroyGo)
            Destroy(go);
    }

    public void Deferred(float duration, Action? action) => StartRoutine(AfterSeconds(duration, action));

    public void Deferred(int frames, Action? action)
    {
        if (frames <= 0)
        {
            action?.Invoke();
            return;
        }
        StartRoutine(AfterFrames(frames, action));
    }

    public void Clear() => StopAllRoutines();

    private static IEnumerator AfterSeconds(float duration, Action? action)
    {
        yield return new WaitSeconds(duration);
        action?.Invoke();
    }

    private static IEnumerator AfterFrames(int frames, Action? action)
    {
        yield return new WaitFrames(frames);
        action?.Invoke();
    }
}
