/*
 * Drives a car without a physics body through the test host and checks its state machine: move,
 * driftingRight while the button is held, driftingLeft after release, then move again. A drift
 * circles a centre one radius to the car's side while lerp counts the degrees from 0 to 90, and
 * the body swings toward the new heading at its own rate. Some tests steer through the mouse,
 * others call OnStateTransfer directly to leave out the input. The distance label and the follow
 * camera are checked on the same moving car.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;
using Vessa.UI;

namespace CarGame.Tests;

public sealed class CarControllerTests : EngineTest
{
    private const float Step = 0.02f;

    public CarControllerTests()
    {
        Time.FixedDeltaTime = Step;
        Host.FrameSeconds = Step; // one fixed step a frame
    }

    [Fact]
    public void A_press_during_the_countdown_changes_nothing()
    {
        var car = Car();
        car.paused = true;

        Host.Input.PressMouse();
        Host.Step(10);

        Assert.Equal(CarState.move, car.state);
        Assert.Equal(Vector3.Zero, car.Transform.Position);
        Assert.Equal(0f, car.moveDistance);
    }

    [Fact]
    public void Held_through_a_whole_right_drift_the_car_runs_along_x_and_stays_drifting_until_a_left_drift_ends()
    {
        // At 3000 degrees a second the body swings up to 60 degrees a step, so its heading is soon
        // square and doesn't blur the checks on the path.
        var car = Car(selfRotateSpeed: 3000f);

        Host.Input.PressMouse();
        Host.Step(1);
        // A frame steps first and reads the button after: the car had gone one step on.
        Assert.Equal(CarState.driftingRight, car.state);
        Assert.Equal(new Vector3(1f, 0f, Step), car.driftRotateOrigin, Near);
        // At about 1.146 degrees a step the quarter turn needs 79 steps. The remaining 22 run
        // straight along +x with the state still driftingRight.
        Host.Step(101);

        Assert.Equal(CarState.driftingRight, car.state);
        Assert.Equal(Vector3.UnitX, car.forward);
        Assert.Equal(90f, car.lerp);
        // A quarter of the circle round (1, 0, 0), then straight on along +x.
        var pos = car.Transform.Position;
        Assert.Equal(1f, pos.Z, 1);
        Assert.Equal(90f, car.Transform.EulerAnglesWorld.Y, 2);

        Host.Input.ReleaseMouse();
        Host.Step(1);
        Assert.Equal(CarState.driftingLeft, car.state);
        // The left drift counts its angle from +x, the direction the car now faces, so it starts
        // at 0.
        Assert.Equal(0f, car.lerp, 3);
        Assert.Equal(pos + new Vector3(Step, 0f, 1f), car.driftRotateOrigin, Near);
        Host.Step(100);

        Assert.Equal(CarState.move, car.state);
        Assert.Equal(Vector3.UnitZ, car.forward);
        Assert.Equal(0f, car.Transform.EulerAnglesWorld.Y, 2);
        // The left quarter circle took it one radius further along +x.
        Assert.Equal(pos.X + 1f, car.Transform.Position.X, 1);
    }

    [Fact]
    public void Releasing_half_way_through_a_right_drift_starts_the_left_drift_from_the_same_angle()
    {
        var car = Car();
        Host.Step(1);
        // Forward and state are set by hand to place the car 45 degrees into the turn without
        // driving there.
        car.forward = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        car.state = CarState.driftingRight;

        car.OnStateTransfer(CarState.driftingLeft);

        Assert.Equal(45f, car.lerp, 3);
        // The new centre lies a radius to the car's left.
        var h = MathF.Sqrt(0.5f);
        Assert.Equal(car.Transform.Position + new Vector3(-h, 0f, h), car.driftRotateOrigin, Near);
    }

    [Fact]
    public void A_drift_broken_off_part_way_goes_on_from_the_angle_already_turned()
    {
        var car = Car();

        Host.Input.PressMouse();
        // The first frame only starts the drift, after its step. The other 30 turn the car by
        // about 34.4 degrees.
        Host.Step(31);
        var turned = car.lerp;
        Host.Input.ReleaseMouse();
        Host.Step(1);

        Assert.InRange(turned, 20f, 70f);
        Assert.Equal(CarState.driftingLeft, car.state);
        // The left drift counts from +x: what the right drift had still to turn after its one more step.
        Assert.Equal(90f - turned - car.driftRotateSpeed * Step, car.lerp, 2);
    }

    [Fact]
    public void At_speed_one_on_radius_one_a_quarter_turn_takes_about_one_and_a_half_seconds()
    {
        var car = Car();
        Host.Step(1);
        // Speed 1 on radius 1 is one radian a second, which is 180/π degrees.
        Assert.Equal(57.29578f, car.driftRotateSpeed, 4);
        car.OnStateTransfer(CarState.driftingRight);

        var steps = 0;
        // The cap of 1000 steps ends the loop if the angle never reaches 90; the range check below
        // then fails.
        while (car.lerp < 90f && steps < 1000)
        {
            Host.Step(1);
            steps++;
        }

        // The exact time is π/2, about 1.571 s. Whole steps round it up to 79 · 0.02 = 1.58 s.
        Assert.InRange(steps * Step, 1.55f, 1.59f);
    }

    [Fact]
    public void The_body_swings_at_its_own_rate_and_stops_square_to_the_road()
    {
        var car = Car(selfRotateSpeed: 600f);
        Host.Step(1); // the first frame fixes the swing per step: 600 · 0.02 = 12 degrees

        car.OnStateTransfer(CarState.driftingRight);
        Host.Step(1);
        Assert.Equal(12f, car.Transform.EulerAnglesWorld.Y, 2);
        // Ten more swings of 12 degrees would reach 132; the body has to stop at 90.
        Host.Step(10);
        Assert.Equal(90f, car.Transform.EulerAnglesWorld.Y, 2);
        car.OnStateTransfer(CarState.driftingLeft);
        Host.Step(3);
        // Three swings back from 90 degrees: 90 - 3 · 12 = 54.
        Assert.Equal(54f, car.Transform.EulerAnglesWorld.Y, 2);
        Host.Step(10);
        Assert.Equal(0f, car.Transform.EulerAnglesWorld.Y, 2);
    }

    [Fact]
    public void The_distance_reads_in_tenths_and_zero_after_a_reset()
    {
        var car = Car(moveSpeed: 5f);
        var label = new SceneObject("Distance").AddComponent<Text>();
        var distance = new SceneObject("CarDistance").AddComponent<CarDistance>();
        distance.car = car;
        distance.text = label;

        // 13 steps of 5 · 0.02 = 0.1 m each.
        Host.Step(13);
        Assert.Equal("1.3 m", label.text);

        car.paused = true; // so that the next step doesn't drive on
        car.ResetToStart(DeathReset.StartPosition);
        // The label is only read after another frame, which gives CarDistance the chance to write
        // the reset distance.
        Host.Step(1);

        Assert.Equal("0.0 m", label.text);
        Assert.Equal((DeathReset.StartPosition, Quaternion.Identity, CarState.move), (car.Transform.Position, car.Transform.Rotation, car.state));
    }

    [Fact]
    public void The_camera_eases_toward_its_starting_offset_from_the_car()
    {
        var car = Car(moveSpeed: 10f);
        var camera = new SceneObject("Camera").AddComponent<CameraFollow>();
        // With the car at the origin, this position is also the offset that pose has to hold.
        camera.Transform.Position = new Vector3(0f, 5f, -5f);
        camera.target = car.Transform;
        camera.followSpeed = 5f;

        // Long enough for the lag to settle. The steady gap g satisfies g = 0.9 · (g + 0.2), which
        // gives 1.8.
        Host.Step(200);

        Assert.Equal(new Vector3(0f, 5f, -5f), camera.pose);
        // Lagging behind at a steady distance: it closes 10 % of the gap a step while the car runs 0.2 ahead.
        Assert.Equal(car.Transform.Position + camera.pose - new Vector3(0f, 0f, 1.8f), camera.Transform.Position, Near);
    }

    /// <summary>
    /// The var pattern names the new component so that one expression can add and configure it.
    /// Both speeds are in place before the first frame, which fixes the swing per step.
    /// </summary>
    private CarController Car(float selfRotateSpeed = 1f, float moveSpeed = 1f) =>
        new SceneObject("Car").AddComponent<CarController>() is var car
            ? Configure(car, selfRotateSpeed, moveSpeed)
            : throw new InvalidOperationException();

    private static CarController Configure(CarController car, float selfRotateSpeed, float moveSpeed)
    {
        car.selfRotateSpeed = selfRotateSpeed;
        car.moveSpeed = moveSpeed;
        return car;
    }

    private static readonly IEqualityComparer<Vector3> Near = new NearComparer();

    private sealed class NearComparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The tolerance is the distance of one step at speed 1, and a difference has to stay below
        /// it.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 2e-2f;
        /// <summary>
        /// Closeness within a tolerance gives no usable hash, so one constant keeps the rule that
        /// equal vectors have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
