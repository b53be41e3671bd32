/*
 * Checks the looping hand-and-arrow pointer frame by frame. The constructor builds a canvas with a
 * hand at Start and an arrow, and hands both to a RookiePointTo. Each test sets a target, lets one
 * Host.Step start the component, then advances by StepSeconds into a known phase of the loop and
 * compares position, size, angle or scale. The waits are sums of phase lengths, so a change to the
 * component's timings must be carried into Loop and into those sums.
 */
using System.Numerics;
using AVG;
using Vessa;
using Vessa.Tests.Support;
using Vessa.Tweening;

namespace ZephraEngine.Tests.Game.Story;

public sealed class RookiePointToTests : EngineTest
{
    private static readonly Vector3 Start = new(-100f, 50f, 0f);

    // One loop: press, stay, move, stay, release.
    private const float Loop = 1f / 12f + 0.05f + 1f + 0.05f + 1f / 12f;

    private readonly RectTransform _hand;
    private readonly RectTransform _arrow;
    private readonly RookiePointTo _pointer;

    public RookiePointToTests()
    {
        // With frames of 0.01 seconds the waits land well inside the short phases, which last only
        // 0.05 to 0.083 seconds.
        Host.FrameSeconds = 0.01f;
        var canvas = new SceneObject("Guide", typeof(RectTransform));
        _hand = (RectTransform)new SceneObject("Hand", typeof(RectTransform)).Transform;
        _hand.SetParent(canvas.Transform, false);
        _hand.SizeDelta = new Vector2(60f, 60f);
        _hand.LocalPosition = Start;
        _arrow = (RectTransform)new SceneObject("Arrow", typeof(RectTransform)).Transform;
        _arrow.SetParent(canvas.Transform, false);
        _arrow.SizeDelta = new Vector2(30f, 138f);
        // The fields can be filled after adding the component because its sequence is not built
        // before the first Host.Step; until then the test can still set the target.
        _pointer = canvas.AddComponent<RookiePointTo>();
        _pointer.hand = _hand;
        _pointer.jiantou = _arrow;
    }

    [Theory]
    [InlineData(100f, 0f, 0f)]
    [InlineData(100f, 100f, 45f)]
    [InlineData(100f, -100f, -45f)]
    [InlineData(0f, 80f, 90f)]
    [InlineData(-100f, -100f, -135f)]
    public void The_arrow_turns_towards_the_target_and_stretches_to_its_distance(float dx, float dy, float angle)
    {
        _pointer.targetPos = Start + new Vector3(dx, dy, 0f);
        Host.Step();

        Assert.Equal(MathF.Sqrt(dx * dx + dy * dy), _pointer.distance, 3);
        Assert.Equal(0f, _arrow.SizeDelta.X, 3);
        // The angle may be reported as 225 where -135 is expected; wrapping the difference of 360
        // gives 0, so both forms pass.
        var z = _arrow.LocalEulerAngles.Z;
        Assert.Equal(0f, Math.Abs(Wrap(z - angle)), 2);

        // Half way through the loop the hand has arrived and the arrow is at full length.
        StepSeconds(1f / 12f + 0.05f + 1f + 0.02f);
        AssertNear(_pointer.targetPos, _hand.LocalPosition);
        Assert.Equal(new Vector2(_pointer.distance, RookiePointTo.ArrowHeight), _arrow.SizeDelta);
        Assert.True(_hand.LocalScale.X < 0f, "the hand shows mirrored");
    }

    [Fact]
    public void The_loop_starts_over_from_the_hand_s_place_until_stopped()
    {
        _pointer.targetPos = Start + new Vector3(200f, 0f, 0f);
        Host.Step();
        // Loop is about 1.267 seconds, so 129 frames end about 0.02 seconds into the second round,
        // while the hand is still at its start and the arrow has hardly any length.
        StepSeconds(Loop + 0.02f);

        Assert.True(Vector3.Distance(Start, _hand.LocalPosition) < 1f, $"{_hand.LocalPosition}");
        Assert.True(_arrow.SizeDelta.X < 1f);
        // Now about 0.12 seconds into the round: the press of 0.083 is over and the stay lasts
        // until 0.133, so the hand holds its pressed scale of 0.8, mirrored in x.
        StepSeconds(0.1f);
        Assert.Equal(new Vector3(-0.8f, 0.8f, 0f), _hand.LocalScale, new Vector3Comparer(0.01f));
        // About half a second into the one-second move. The wide range leaves room for any easing
        // and only demands that the hand is between its two ends.
        StepSeconds(0.5f);
        Assert.InRange(_hand.LocalPosition.X, Start.X + 10f, Start.X + 190f);
        // A repeat must reuse the running sequence; a count above one would mean that rounds pile
        // up.
        Assert.Equal(1, Tweens.ActiveCount);

        _pointer.SceneObject.SetActive(false);
        var paused = _hand.LocalPosition;
        StepSeconds(0.3f);
        Assert.Equal(paused, _hand.LocalPosition);
        _pointer.SceneObject.SetActive(true);
        Host.Step();
        Assert.True(Vector3.Distance(Start, _hand.LocalPosition) < 1f, "enabling starts the loop from its beginning");
    }

    [Fact]
    public void A_new_target_during_the_move_starts_over_from_the_hand_s_place()
    {
        _pointer.targetPos = Start + new Vector3(200f, 0f, 0f);
        Host.Step();
        StepSeconds(0.6f);
        // Kept before SetDesPos replaces it, so that the old sequence can be checked as killed
        // below.
        var first = _pointer.sequence;
        Assert.NotEqual(Start, _hand.LocalPosition);

        var below = Start + new Vector3(0f, -120f, 0f);
        _pointer.SetDesPos(below);

        // No frame has run since SetDesPos, so the hand's return, the arrow's zero length and its
        // new angle must all come from the call itself.
        Assert.Equal(Start, _hand.LocalPosition);
        Assert.Equal(0f, _arrow.SizeDelta.X);
        Assert.Equal(-90f, Wrap(_arrow.LocalEulerAngles.Z), 2);
        Assert.True(first!.IsKilled);
        Assert.Equal(1, Tweens.ActiveCount);
        StepSeconds(1f / 12f + 0.05f + 1f + 0.02f);
        AssertNear(below, _hand.LocalPosition);
    }

    [Fact]
    public void A_target_set_before_the_start_keeps_the_authored_start_and_one_loop()
    {
        var target = Start + new Vector3(150f, 150f, 0f);
        // Called twice before the first frame: neither call may build a sequence, and the start
        // that follows must build just one.
        _pointer.SetDesPos(target);
        _pointer.SetDesPos(target);
        Assert.Null(_pointer.sequence);

        Host.Step();

        Assert.Equal(Start, _pointer.orgPos);
        Assert.Equal(target, _pointer.targetPos);
        Assert.Equal(45f, Wrap(_arrow.LocalEulerAngles.Z), 2);
        Assert.Equal(1, Tweens.ActiveCount);
        StepSeconds(1f / 12f + 0.05f + 1f + 0.02f);
        AssertNear(target, _hand.LocalPosition);
    }

    /// <summary>
    /// Rounds to whole frames: 1.1533 seconds at 0.01 a frame becomes 115 steps.
    /// </summary>
    private void StepSeconds(float seconds) => Host.Step((int)MathF.Round(seconds / Host.FrameSeconds));

    private static float Wrap(float degrees)
    {
        // Brings an angle into the range from -180 up to, but not including, 180. For 270: 270 +
        // 540 = 810, the remainder by 360 is 90, and less 180 gives -90.
        var d = (degrees % 360f + 540f) % 360f - 180f;
        return d;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.5f, $"{expected} != {actual}");

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Closeness within a tolerance cannot be turned into matching hashes, so one constant
        /// keeps equal vectors from hashing apart.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
