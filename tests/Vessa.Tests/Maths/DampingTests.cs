/*
 * Pins down Damping.SmoothDamp for floats, 2D vectors and 3D vectors against fixed numbers and
 * limits. The velocity is passed by reference and has to be handed from one step to the next, so
 * the multi-step tests keep it in a variable outside their loops.
 */
using System.Numerics;
using Vessa;

namespace Vessa.Tests.Maths;

public sealed class DampingTests
{
    [Fact]
    public void Five_steps_toward_10_in_about_a_second_carry_the_velocity()
    {
        (float Position, float Velocity)[] expected =
        [
            (0.17263406f, 3.2757886f),
            (0.61055765f, 5.3653956f),
            (1.2120490f, 6.5909633f),
            (1.9035240f, 7.1968676f),
            (2.6326822f, 7.3673178f),
        ];
        float current = 0f, velocity = 0f;
        // The vector moves along X only, so its X must match the scalar result at every step.
        var vector = Vector3.Zero;
        var vectorVelocity = Vector3.Zero;
        foreach (var (position, speed) in expected)
        {
            current = Damping.SmoothDamp(current, 10f, ref velocity, 1f, 0.1f);
            vector = Damping.SmoothDamp(vector, new Vector3(10f, 0f, 0f), ref vectorVelocity, 1f, 0.1f);
            Assert.Equal(position, current, 4);
            Assert.Equal(speed, velocity, 4);
            Assert.Equal(position, vector.X, 4);
            Assert.Equal(speed, vectorVelocity.X, 4);
        }
    }

    /// <summary>
    /// In the first row the speed limit of 2 over a smooth time of 1 caps the distance at 2 instead
    /// of 10, so both results are a fifth of the first free step: 0.17263 / 5 = 0.03453. The second
    /// would overshoot, so it lands on 10 with velocity 0. The third still drifts up to 10.011
    /// while its velocity turns negative.
    /// </summary>
    [Theory]
    // current, target, velocity, smooth time, step, max speed -> position, velocity
    [InlineData(0f, 10f, 0f, 1f, 0.1f, 2f, 0.034526812f, 0.65515773f)]
    [InlineData(9.99f, 10f, 100f, 1f, 0.1f, float.PositiveInfinity, 10f, 0f)]
    [InlineData(10f, -5f, 3f, 0.5f, 0.02f, float.PositiveInfinity, 10.011185f, -1.8833221f)]
    [InlineData(4f, 4f, 0f, 1f, 0.1f, float.PositiveInfinity, 4f, 0f)]
    public void A_step_limits_its_speed_stops_on_the_target_and_keeps_moving_the_way_it_went(
        float current, float target, float velocity, float smoothTime, float step, float maxSpeed, float position, float newVelocity)
    {
        var got = Damping.SmoothDamp(current, target, ref velocity, smoothTime, step, maxSpeed);

        Assert.Equal(position, got, 4);
        Assert.Equal(newVelocity, velocity, 3);
    }

    [Fact]
    public void A_plane_vector_never_passes_its_target()
    {
        var at = new Vector2(0f, 0f);
        // At 50 units a second a step of 1/60 would cover about 0.83 of the 1 unit to go, so
        // overshoot is a real risk. 200 steps are about 3.3 seconds, or eleven smooth times,
        // enough to settle.
        var velocity = new Vector2(0f, 50f);
        var target = new Vector2(0f, 1f);
        for (var i = 0; i < 200; i++)
        {
            at = Damping.SmoothDamp(at, target, ref velocity, 0.3f, 1f / 60f);
            Assert.True(at.Y <= 1f + 1e-6f, $"step {i}: {at}");
        }
        Assert.Equal(1f, at.Y, 4);
    }
}
