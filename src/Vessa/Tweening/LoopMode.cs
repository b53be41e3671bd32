namespace Vessa.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopMode
{
    /// <summary>Every loop plays from the start to the end.</summary>
    Restart,

    /// <summary>Loops alternate: forwards, then backwards (the exact reverse, easing included).</summary>
    Yoyo,
}
