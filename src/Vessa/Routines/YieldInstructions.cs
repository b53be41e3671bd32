namespace Vessa;

/// <summary>Waits this many seconds of game time (scaled).</summary>
public sealed record WaitSeconds(float Seconds);

/// <summary>Waits this many seconds of unscaled time.</summary>
public sealed record WaitRealSeconds(float Seconds);

/// <summary>Lets this many frames begin before going on; 0 goes on at once.</summary>
public sealed record WaitFrames(int Count);

/// <summary>Resumes after the after-frame updates of the current frame, before drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Base of waits that are checked once per frame, from the next frame on.</summary>
public abstract class WaitCondition
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> condition) : WaitCondition
{
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : WaitCondition
{
    public override bool KeepWaiting => condition();
}
