/*
 * Checks how a value tween settles its start and end, and how the ready-made tweens for
 * transforms, rectangles and colours write to their targets. Tests of the first kind tween the
 * inherited Value and vary one setting, such as a relative end or a given start. The others create
 * scene objects or small colour targets, run part or all of the tween and read the property back.
 * The order of calls matters: settings that shape the start must come before the first step that
 * starts the tween.
 */
using System.Numerics;
using Vessa.Tweening;

namespace Vessa.Tests.Tweening;

public sealed class ValueTweenTests : TweenTest
{
    /// <summary>
    /// The third argument of Create is normally a duration in seconds, but AtSpeed makes it a speed
    /// in units per second.
    /// </summary>
    private ValueTween<float> Linear(float to, float duration) =>
        Tweens.Create(() => Value, v => Value = v, to, duration).WithEase(Ease.Linear);

    [Fact]
    public void A_relative_tween_moves_by_its_value_from_where_it_starts()
    {
        Value = 30f;
        // The offset is added to the value found when the delay ends, not when the tween was made:
        // 50 - 10 = 40, where 30 would have given 20. Six frames cover the 0.5 s delay and the 1 s
        // of play.
        var tween = Linear(-10f, 1f).AsRelative().WithDelay(0.5f);
        Host.Step(1);
        Value = 50f;

        Host.Step(5);

        Assert.Equal(40f, Value);
        Assert.Equal(50f, tween.StartValue);
        Assert.Equal(40f, tween.EndValue);
    }

    [Theory]
    [InlineData(false, 80f)]
    [InlineData(true, 100f)]
    public void A_from_tween_jumps_to_its_value_at_once_and_plays_back_to_the_current_one(bool relative, float from)
    {
        // Plain, the tween runs from 80 back to 20; relative, it runs from 20 + 80 = 100 back to
        // 20. The halfway values are 50 and 60.
        Value = 20f;
        Linear(80f, 1f).AsFrom(relative);

        // Read before any step, since the jump happens in AsFrom itself.
        Assert.Equal(from, Value);
        Host.Step(2);
        Assert.Equal((from + 20f) / 2f, Value, 4);
        Host.Step(2);
        Assert.Equal(20f, Value);
    }

    [Fact]
    public void A_given_start_value_replaces_the_one_found()
    {
        Value = 500f;
        Linear(100f, 1f).StartAt(0f);

        // Unlike AsFrom, StartAt leaves the value alone until the tween plays. The first frame
        // then gives 25; starting from 500 it would have given 400.
        Assert.Equal(500f, Value);
        Host.Step(1);
        Assert.Equal(25f, Value, 4);
    }

    [Fact]
    public void A_speed_based_tween_takes_as_long_as_its_distance_needs()
    {
        Value = 10f;
        // The distance is 60 - 10 = 50 units at 100 units a second, so the duration becomes 0.5 s
        // and the first frame covers half, reaching 35.
        var tween = Linear(60f, 100f).AtSpeed();

        Host.Step(1);
        Assert.Equal(35f, Value, 4);
        Assert.Equal(0.5f, tween.Duration, 4);
        Host.Step(1);
        Assert.Equal(60f, Value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Settings_that_shape_the_start_are_refused_once_started()
    {
        var tween = Linear(1f, 1f);
        // With no delay, one frame is enough to start the tween, and from then on its start and
        // end are fixed.
        Host.Step(1);

        Assert.Throws<InvalidOperationException>(() => tween.AsRelative());
        Assert.Throws<InvalidOperationException>(() => tween.AsFrom());
        Assert.Throws<InvalidOperationException>(() => tween.StartAt(0f));
    }

    [Fact]
    public void A_back_ease_overshoots_the_end_value()
    {
        var peak = 0f;
        Tweens.Create(() => Value, v => Value = v, 100f, 1f).WithEase(Ease.BackOut).WhenUpdated(() => peak = MathF.Max(peak, Value));

        // Sixteen frames of a sixteenth add up to exactly one second, so the last lands on the end
        // while the earlier ones sample the curve for its peak.
        Host.Step(16, 1f / 16f);

        Assert.True(peak > 105f, $"peak {peak}");
        Assert.Equal(100f, Value);
    }

    [Fact]
    public void A_value_tween_hands_each_value_over()
    {
        var seen = new List<Vector2>();
        Tweens.Value(Vector2.Zero, new Vector2(4f, -8f), 0.5f, seen.Add).WithEase(Ease.Linear);

        Host.Step(2);

        // Two entries for two frames: the starting zero is not handed over when the tween is made.
        Assert.Equal([new Vector2(2f, -4f), new Vector2(4f, -8f)], seen);
    }

    [Fact]
    public void Position_tweens_move_the_world_or_the_local_position()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        // With the parent at x 100 and scale 2, the local point (10, 20) is the world point (100 +
        // 10 * 2, 20 * 2) = (120, 40). Both tweens should therefore end in the same place, one
        // aimed in world and the other in local terms.
        parent.Transform.LocalScale = new Vector3(2f);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var other = new SceneObject("other");
        other.Transform.SetParent(parent.Transform);

        child.Transform.TweenPosition(new Vector3(120f, 40f, 0f), 1f).WithEase(Ease.Linear);
        other.Transform.TweenLocalPosition(new Vector3(10f, 20f, 0f), 1f).WithEase(Ease.Linear);
        Host.Step(4);

        AssertClose(new Vector3(120f, 40f, 0f), child.Transform.Position);
        AssertClose(new Vector3(10f, 20f, 0f), child.Transform.LocalPosition);
        AssertClose(new Vector3(10f, 20f, 0f), other.Transform.LocalPosition);
        AssertClose(new Vector3(120f, 40f, 0f), other.Transform.Position);
    }

    [Fact]
    public void Rectangle_tweens_move_the_anchored_position_and_size_the_rectangle()
    {
        var rect = new SceneObject("panel", typeof(RectTransform)).RectTransform!;
        // The height is 138 at both ends, so only the width changes; at half time it is (100 +
        // 300) / 2 = 200.
        rect.SizeDelta = new Vector2(100f, 138f);

        rect.TweenAnchoredPosition(new Vector2(40f, -20f), 1f).WithEase(Ease.Linear);
        rect.TweenSizeDelta(new Vector2(300f, 138f), 1f).WithEase(Ease.Linear);
        Host.Step(2);

        Assert.Equal(new Vector2(20f, -10f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(200f, 138f), rect.SizeDelta);
    }

    [Fact]
    public void Scale_and_rotation_tweens()
    {
        var t = new SceneObject("spun").Transform;
        // From a scale of one on each axis, halfway is (1 - 0.8) / 2 = 0.1, (1 + 0.8) / 2 = 0.9
        // and 0.5. Passing through negative scale on the way to the end is allowed.
        t.TweenScale(new Vector3(-0.8f, 0.8f, 0f), 1f).WithEase(Ease.Linear);
        t.TweenLocalRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), 1f).WithEase(Ease.Linear);
        Host.Step(2);

        AssertClose(new Vector3(0.1f, 0.9f, 0.5f), t.LocalScale);
        Assert.Equal(45f, t.LocalEulerAngles.Z, 2);

        var spinner = new SceneObject("spinner").Transform;
        var seen = new List<float>();
        // The angles are tweened as numbers, because a rotation to 720 degrees equals no rotation
        // and would not move. Rounding before the modulo below lets a reading just under 360 count
        // as 0.
        spinner.TweenLocalEulerAngles(new Vector3(0f, 0f, 720f), 1f).WithEase(Ease.Linear).WhenUpdated(() => seen.Add(spinner.LocalEulerAngles.Z));
        Host.Step(4, 0.125f);

        // Two full turns: an eighth of the time is a quarter turn.
        Assert.Equal([90f, 180f, 270f, 0f], seen.Select(z => MathF.Round(z, 2) % 360f));
    }

    [Fact]
    public void A_world_rotation_tween_turns_under_a_turned_parent()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent);

        // No ease is set, so only the end is checked. The world angle of 90 under a parent turned
        // by 30 leaves 60 for the child's local angle.
        child.TweenRotation(EulerAngles.ToQuaternion(new Vector3(0f, 0f, 90f)), 1f);
        Host.Step(4);

        Assert.Equal(90f, child.EulerAnglesWorld.Z, 2);
        Assert.Equal(60f, child.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Colour_and_alpha_tweens_drive_a_colour_target()
    {
        var label = new Tinted { Color = new Color(1f, 0f, 0f, 1f) };
        label.TweenColor(new Color(0f, 0f, 1f, 1f), 1f).WithEase(Ease.Linear);
        Host.Step(2);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), label.Color);

        var faded = new Tinted { Color = Color.White };
        faded.TweenAlpha(0f, 1f).WithEase(Ease.Linear);
        // Alpha falls to 0.75 here and to 0.5 in the next frame, while the green set in between
        // survives.
        Host.Step(1);
        // Alpha only: a colour set meanwhile is kept.
        faded.Color = Color.Green with { A = faded.Color.A };
        Host.Step(1);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), faded.Color);
    }

    [Fact]
    public void A_colour_target_that_is_an_engine_object_binds_its_tweens()
    {
        var swatch = new SceneObject("swatch").AddComponent<Swatch>();
        var tween = swatch.TweenAlpha(0f, 1f);

        // Being bound to the component is what lets the tween end with it: after the destroy, one
        // step is enough for the tween to be killed.
        Assert.Same(swatch, tween.Target);
        EngineObject.DestroyImmediate(swatch);
        Host.Step(1);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void Colour_channels_can_overshoot_while_the_curve_does()
    {
        var c = new Tinted { Color = Color.Black };
        var peak = 0f;
        // Red rises past 1 during the overshoot, so neither the tween nor the target may clamp
        // channels.
        c.TweenColor(Color.White, 1f).WithEase(Ease.BackOut).WhenUpdated(() => peak = MathF.Max(peak, c.Color.R));

        Host.Step(8, 0.125f);

        Assert.True(peak > 1f);
        Assert.Equal(Color.White, c.Color);
    }

    /// <summary>
    /// Compares by distance, so the error of the three axes together must stay under 0.001.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A plain object rather than an engine object, so it shows that a colour tween needs only the
    /// interface.
    /// </summary>
    private sealed class Tinted : IColorTarget
    {
        public Color Color { get; set; }
    }

    private sealed class Swatch : Component, IColorTarget
    {
        /// <summary>
        /// Starting opaque gives the alpha tween a distance to cover.
        /// </summary>
        public Color Color { get; set; } = Color.White;
    }
}
