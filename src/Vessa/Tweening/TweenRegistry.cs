namespace Vessa.Tweening;

/// <summary>The tweens that play on their own (not inside a sequence), and the runner that advances them.</summary>
internal static class TweenRegistry
{
    private static readonly List<Tween> s_tweens = [];
    private static TweenRunner? s_runner;
    private static int s_generation;

    public static IReadOnlyList<Tween> Tweens => s_tweens;

    public static void Add(Tween tween)
    {
        EnsureRunner();
        tween.CreatedFrame = Time.FrameCount;
        s_tweens.Add(tween);
    }

    /// <summary>One frame: tweens made during this frame wait for the next one.</summary>
    public static void Advance(float deltaTime, float unscaledDeltaTime)
    {
        var generation = s_generation;
        var frame = Time.FrameCount;
        // Tweens made by callbacks during the pass are appended and wait for the next frame.
        var count = s_tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = s_tweens[i];
            if (tween.IsKilled || tween.Sequence is not null || tween.CreatedFrame >= frame)
                continue;
            if (tween.HasDeadTarget)
            {
                tween.KillNow(notify: false);
                continue;
            }
            try
            {
                tween.Tick(deltaTime, unscaledDeltaTime);
            }
            catch (Exception e)
            {
                EngineConsole.Error($"A tween failed and is killed: {e}");
                tween.KillNow(notify: false);
            }
            if (generation != s_generation)
                return;
        }
        s_tweens.RemoveAll(static t => t.IsKilled || t.Sequence is not null);
    }

    public static void Forget(TweenRunner runner)
    {
        if (s_runner == runner)
            Clear();
    }

    private static void EnsureRunner()
    {
        if (EngineObject.Alive(s_runner))
            return;
        if (s_runner is not null)
            Clear();
        var obj = new SceneObject(TweenRunner.ObjectName);
        EngineObject.DontDestroyOnLoad(obj);
        s_runner = obj.AddComponent<TweenRunner>();
        // Made while a tree is built with its life-cycle held back, the runner still has to run.
        Engine.AwakenTree(obj);
    }

    private static void Clear()
    {
        s_generation++;
        s_runner = null;
        var stale = s_tweens.ToArray();
        s_tweens.Clear();
        foreach (var tween in stale)
            tween.KillNow(notify: false);
    }
}
