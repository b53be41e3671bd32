using System.Numerics;

namespace Vessa.Tweening;

/// <summary>
/// Makes tweens and sequences and controls the ones playing. Each tween made here plays on its own from the
/// next frame, unless it is placed in a sequence first.
/// </summary>
public static class Tweens
{
    /// <summary>The easing a new value tween gets unless told otherwise.</summary>
    public static Ease DefaultEase { get; set; } = Ease.QuadOut;

    /// <summary>Tweens playing on their own (sequences count as one), paused ones included.</summary>
    public static int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in TweenRegistry.Tweens)
            {
                if (!t.IsKilled && t.Sequence is null)
                    n++;
            }
            return n;
        }
    }

    public static ValueTween<float> Create(Func<float> getter, Action<float> setter, float to, float duration) =>
        Register(new ValueTween<float>(getter, setter, to, duration, FloatMath.Instance));

    public static ValueTween<Vector2> Create(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Register(new ValueTween<Vector2>(getter, setter, to, duration, Vector2Math.Instance));

    public static ValueTween<Vector3> Create(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Register(new ValueTween<Vector3>(getter, setter, to, duration, Vector3Math.Instance));

    public static ValueTween<Color> Create(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Register(new ValueTween<Color>(getter, setter, to, duration, ColorMath.Instance));

    public static ValueTween<Quaternion> Create(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        Register(new ValueTween<Quaternion>(getter, setter, to, duration, QuaternionMath.Instance));

    /// <summary>Plays a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> onValue) =>
        Create(() => from, onValue, to, duration);

    public static ValueTween<Vector2> Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue) =>
        Create(() => from, onValue, to, duration);

    public static ValueTween<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        Create(() => from, onValue, to, duration);

    public static ValueTween<Color> Value(Color from, Color to, float duration, Action<Color> onValue) =>
        Create(() => from, onValue, to, duration);

    /// <summary>Plays only the alpha of a colour reached through a getter and setter; the other channels stay as they are.</summary>
    public static ValueTween<float> Alpha(Func<Color> getter, Action<Color> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Create(() => getter().A, a => setter(getter() with { A = a }), to, duration);
    }

    /// <summary>An empty sequence, to be filled before the next frame.</summary>
    public static TweenSequence Sequence() => Register(new TweenSequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>, as a tween (it can be paused, killed or yielded).</summary>
    public static TweenSequence After(float seconds, Action callback) =>
        Sequence().AppendWait(seconds).AppendCall(callback);

    /// <summary>Kills every tween; returns how many.</summary>
    public static int KillAll(bool complete = false)
    {
        var n = 0;
        var tweens = TweenRegistry.Tweens;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsKilled || t.Sequence is not null)
                continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills the tweens and sequences bound to <paramref name="target"/>; returns how many.</summary>
    public static int KillOf(EngineObject target, bool complete = false) => ForEachOf(target, complete ? KillCompleting : KillHere);

    public static int PauseOf(EngineObject target) => ForEachOf(target, static t => t.Pause());

    public static int PlayOf(EngineObject target) => ForEachOf(target, static t => t.Play());

    /// <summary>Whether a tween bound to <paramref name="target"/> is still alive (playing or paused).</summary>
    public static bool IsTweening(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in TweenRegistry.Tweens)
        {
            if (!t.IsKilled && t.Sequence is null && t.Target == target)
                return true;
        }
        return false;
    }

    private static readonly Action<Tween> KillHere = static t => t.Kill();
    private static readonly Action<Tween> KillCompleting = static t => t.Kill(complete: true);

    private static int ForEachOf(EngineObject target, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        var tweens = TweenRegistry.Tweens;
        // Index loop: callbacks may start new tweens.
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsKilled || t.Sequence is not null || t.Target != target)
                continue;
            action(t);
            n++;
        }
        return n;
    }

    private static T Register<T>(T tween) where T : Tween
    {
        TweenRegistry.Add(tween);
        return tween;
    }
}
