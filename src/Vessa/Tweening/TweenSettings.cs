namespace Vessa.Tweening;

/// <summary>Settings and callbacks shared by every kind of tween; each returns the tween, so they chain.</summary>
public static class TweenSettings
{
    /// <summary>Waits <paramref name="seconds"/> before the first loop (the start values are taken after the wait).</summary>
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops; -1 loops for ever.</summary>
    public static T WithLoops<T>(this T tween, int count, LoopMode mode = LoopMode.Restart) where T : Tween
    {
        tween.SetLoops(count, mode);
        return tween;
    }

    /// <summary>Binds the tween to an object: destroying the object kills the tween quietly.</summary>
    public static T WithTarget<T>(this T tween, EngineObject? target) where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }

    /// <summary>Plays on real frame time, so that a paused or slowed game doesn't hold the tween back.</summary>
    public static T WithUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.SetUnscaledTime(unscaled);
        return tween;
    }

    /// <summary>Keeps the tween, at its end, after it completes, so that it can be restarted; kill it when done with it.</summary>
    public static T KeepAfterCompletion<T>(this T tween, bool keep = true) where T : Tween
    {
        tween.SetKeepAfterCompletion(keep);
        return tween;
    }

    /// <summary>When the delay is over and the tween takes its start values.</summary>
    public static T WhenStarted<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddStarted(callback);
        return tween;
    }

    /// <summary>Every frame the tween moves, after the new value was set.</summary>
    public static T WhenUpdated<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddUpdated(callback);
        return tween;
    }

    /// <summary>At the end of each loop, the last one included.</summary>
    public static T WhenLoopCompleted<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddLoopCompleted(callback);
        return tween;
    }

    /// <summary>Once, when the last loop ends (again after a restart).</summary>
    public static T WhenCompleted<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddCompleted(callback);
        return tween;
    }

    /// <summary>When the tween goes away: killed, or done after completing. Not when its target was destroyed.</summary>
    public static T WhenKilled<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddKilled(callback);
        return tween;
    }

    public static T WhenPaused<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddPaused(callback);
        return tween;
    }

    public static T WhenResumed<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddResumed(callback);
        return tween;
    }
}
