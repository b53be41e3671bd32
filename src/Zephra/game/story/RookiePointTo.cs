using System.Numerics;
using Vessa;
using Vessa.Tweening;

namespace AVG;

/// <summary>
/// The tutorial pointer: the hand presses (scales down), slides from its authored place to
/// <see cref="targetPos"/> while the arrow stretches behind it, lets go, and starts over, until stopped. Both
/// scale steps keep the hand's x scale negative, so its image shows mirrored.
/// </summary>
public sealed class RookiePointTo : Behaviour
{
    public const float ArrowHeight = 138f;
    private static readonly Vector3 PressedScale = new(-0.8f, 0.8f, 0f);
    private static readonly Vector3 ReleasedScale = new(-1f, 1f, 0f);

    public float handScaleTime = 1f / 12f;
    public float stay1 = 0.05f;
    public float moveTime = 1f;
    public float stay2 = 0.05f;
    public Vector3 targetPos;
    public Vector3 orgPos;
    public float distance;
    public RectTransform? hand;
    public RectTransform? jiantou;
    public TweenSequence? sequence;

    private bool _started;

    protected override void OnStart()
    {
        if (hand is not null)
            orgPos = hand.LocalPosition;
        _started = true;
        Aim();
        Replay();
    }

    protected override void OnEnable()
    {
        if (sequence is { IsKilled: false } s)
            s.Restart();
    }

    protected override void OnDisable()
    {
        if (sequence is { IsKilled: false } s)
            s.Pause();
    }

    protected override void OnDestroy() => Stop();

    /// <summary>
    /// Points the hand at <paramref name="pos"/> (in the hand's parent space) and starts the loop over from the
    /// hand's starting place. Before the pointer has started only the target is kept: its start reads the
    /// authored starting place and builds the loop then.
    /// </summary>
    public void SetDesPos(Vector3 pos)
    {
        targetPos = pos;
        if (!_started)
            return;
        Aim();
        Replay();
    }

    /// <summary>Turns the arrow towards the target: positive angles above the starting place, negative below.</summary>
    public void Aim()
    {
        var to = targetPos - orgPos;
        distance = to.Length();
        var a = UnsignedAngle(Vector3.UnitX, to);
        if (jiantou is not null)
            jiantou.LocalEulerAngles = new Vector3(0f, 0f, to.Y > 0f ? a : -a);
    }

    private void ResetPose()
    {
        if (hand is not null)
            hand.LocalPosition = orgPos;
        if (jiantou is not null)
            jiantou.SizeDelta = new Vector2(0f, jiantou.SizeDelta.Y);
    }

    private void Replay()
    {
        Stop();
        sequence = Build();
        if (!IsActiveAndEnabled)
            sequence?.Pause();
    }

    private void Stop()
    {
        sequence?.Kill();
        sequence = null;
    }

    private TweenSequence? Build()
    {
        ResetPose();
        if (hand is null || jiantou is null)
            return null;
        var s = Tweens.Sequence();
        s.Append(hand.TweenScale(PressedScale, handScaleTime))
            .AppendWait(stay1)
            .Append(hand.TweenLocalPosition(targetPos, moveTime))
            .Join(jiantou.TweenSizeDelta(new Vector2(distance, ArrowHeight), moveTime))
            .AppendWait(stay2)
            .Append(hand.TweenScale(ReleasedScale, handScaleTime));
        return s.WithTarget(SceneObject).WithLoops(-1).WhenLoopCompleted(ResetPose);
    }

    private static float UnsignedAngle(Vector3 from, Vector3 to)
    {
        var lengths = from.Length() * to.Length();
        if (lengths < 1e-15f)
            return 0f;
        var cos = Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
