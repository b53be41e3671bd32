namespace Vessa.Tweening;

/// <summary>One entry of a sequence's timeline: a tween played from <see cref="Start"/>, or a call made at it.</summary>
internal readonly record struct SequenceItem(double Start, double End, Tween? Tween, Action? Call);
