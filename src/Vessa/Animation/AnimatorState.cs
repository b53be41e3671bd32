namespace Vessa;

/// <summary>A named state of an animator: the clip it plays and how fast (1 = the clip's own pace).</summary>
public sealed record AnimatorState(string Name, AnimationClip Clip, float Speed = 1f);
