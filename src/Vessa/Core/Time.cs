namespace Vessa;

/// <summary>Frame timing. Values are those of the current frame; they change only between frames.</summary>
public static class Time
{
    private static float s_deltaTime;

    /// <summary>Game seconds of this frame (scaled, capped by <see cref="MaximumDeltaTime"/>); the fixed step during fixed updates.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : s_deltaTime;

    /// <summary>Real seconds of this frame, unscaled and uncapped.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started (scaled), at the start of this frame.</summary>
    public static double GameTime { get; private set; }

    /// <summary>Unscaled seconds since the engine started, at the start of this frame.</summary>
    public static double UnscaledTime { get; private set; }

    /// <summary>The host clock's reading: real seconds for a real clock, the summed steps for a manual one.</summary>
    public static double RealtimeSinceStartup => UnscaledTime;

    /// <summary>Frames begun since the engine started; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    public static float FixedDeltaTime { get; set; } = 0.02f;

    public static float TimeScale { get; set; } = 1f;

    /// <summary>The longest game step one frame may take, so that a stall doesn't run a burst of fixed steps.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static bool InFixedStep { get; internal set; }

    internal static void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta))
            unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        s_deltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * TimeScale;
        GameTime += s_deltaTime;
    }

    internal static void Reset()
    {
        s_deltaTime = 0f;
        UnscaledDeltaTime = 0f;
        GameTime = 0;
        UnscaledTime = 0;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
        TimeScale = 1f;
        MaximumDeltaTime = 1f / 3f;
        InFixedStep = false;
    }
}
