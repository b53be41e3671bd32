/*
 * Runs whole levels built by DrivingWorld on the physics engine, with one fixed step a frame. The
 * car first settles on the road while the countdown keeps it paused, then drives by itself. One
 * test never steers and follows the fall and the reset, while another lets RoadDriver work the
 * mouse until the level shows its win text. Conditions passed to StepUntil carry the per-frame
 * work, such as tracking the lowest point or steering.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;

namespace CarGame.Tests;

/// <summary>The level on the real physics engine: the car on the road's mesh, the fall volume and the finish cell.</summary>
public sealed class DrivingPhysicsTests : EngineTest
{
    private const float Step = 0.02f;
    private const int Countdown = 200; // four seconds of fixed steps

    public DrivingPhysicsTests()
    {
        Time.FixedDeltaTime = Step;
        Host.FrameSeconds = Step;
    }

    [Fact]
    public void During_the_countdown_the_car_comes_to_rest_on_the_road_with_its_wheels_leaving_marks()
    {
        var world = new DrivingWorld(seed: 7, maxLen: 20);

        // Stops ten steps short of the countdown's end, so the car has had 3.8 seconds to settle
        // and is still paused.
        Host.Step(Countdown - 10);

        Assert.True(world.Car.paused);
        // The box's centre rests half its height above the road's surface at y 0, so at 0.15.
        Assert.Equal(DrivingWorld.CarHeight / 2f, world.Body.Position.Y, 0.02f);
        Assert.True(world.Body.Velocity.Length() < 0.05f, $"at rest, {world.Body.Velocity}");
        Assert.True(new Vector2(world.Body.Position.X, world.Body.Position.Z).Length() < 1e-3f, $"at {world.Body.Position}");
        Assert.True(world.Car.leftTrail!.emitting && world.Car.rightTrail!.emitting, "both wheels touch the road");

        // Crosses the end of the countdown and leaves about ten steps of driving. At speed 4 each
        // covers 0.08, well over the 0.3 asked for below.
        Host.Step(20);
        Assert.False(world.Car.paused);
        Assert.True(world.Body.Position.Z > 0.3f, "off it goes once the countdown ends");
    }

    [Fact]
    public void Driving_straight_past_the_first_corner_it_falls_into_the_fall_volume_and_comes_back_to_rest_at_the_start()
    {
        var world = new DrivingWorld(seed: 7, maxLen: 20);
        Assert.True(Host.StepUntil(() => !world.Car.paused, Countdown + 5));

        // A short distance alone would also hold at the start, before any fall. Remembering the
        // lowest height makes the condition wait for a fall first and a reset after it.
        var lowest = float.MaxValue;
        var reset = Host.StepUntil(() =>
        {
            lowest = MathF.Min(lowest, world.Body.Position.Y);
            return lowest < -1f && world.Car.moveDistance < 0.2f;
        }, maxFrames: 2000);

        Assert.True(reset, $"no reset; the car is at {world.Body.Position}");
        // Back where it started, without the speed of its fall.
        Assert.True(Vector3.Distance(DeathReset.StartPosition, world.Body.Position) < 0.25f, $"at {world.Body.Position}");
        Assert.True(world.Body.Velocity.Length() < 0.5f, $"still moving at {world.Body.Velocity}");
        Assert.Equal(CarState.move, world.Car.state);
        Assert.False(world.Car.leftTrail!.emitting, "the wheels left the road when it fell");

        // It lands on the road instead of dropping through it, and drives on.
        world.Car.paused = true;
        // Pausing keeps the car from driving off while it has 1.2 seconds to drop onto the road.
        Host.Step(60);
        Assert.Equal(DrivingWorld.CarHeight / 2f, world.Body.Position.Y, 0.02f);
        Assert.True(world.Car.leftTrail.emitting);
    }

    /// <summary>
    /// The last value tells whether the seed's road must hold both a ramp and a hump; the row with
    /// false makes no claim about them.
    /// </summary>
    [Theory]
    [InlineData(30, 30, true)]
    [InlineData(1, 100, true)]
    [InlineData(2, 100, false)] // the last pass turns: the finish cell lies to the right of the last road cell
    public void Driven_by_a_careful_player_it_reaches_the_finish_cell_and_wins(int seed, int maxLen, bool jumps)
    {
        var world = new DrivingWorld(seed, maxLen);
        var resets = 0;
        // Sits on the fall volume's own object beside DeathReset, so it hears the same trigger
        // entries without changing the reset.
        world.Fall.SceneObject.AddComponent<Counter>().onEnter = () => resets++;
        // The level makes its generator when it starts, and reading world.Generator before that
        // throws.
        Host.Step(1);
        var driver = new RoadDriver(world.Generator, world.Car.driftRadius);
        Assert.True(driver.TurnCount >= 2, "the road turns");
        if (jumps)
        {
            // Over a jump and a hump on the way.
            Assert.Contains(MeshType.slopeForward, driver.Pieces);
            Assert.Contains(MeshType.archForward, driver.Pieces);
        }

        var won = Host.StepUntil(() =>
        {
            // Steering happens inside the condition so that the driver can react to the body's
            // position at each check.
            driver.Steer(world.Body.Position, Host.Input);
            return world.Center.text == LevelManager.WinText;
        }, maxFrames: 10_000);

        Assert.True(won, $"no win; the car is at {world.Body.Position}, the finish at {world.FinishCentre}, {resets} falls");
        // Winning after a fall and a restart doesn't count as careful driving.
        Assert.Equal(0, resets);
        Assert.True(world.Car.paused);
        Assert.True(world.Center.SceneObject.ActiveSelf);
        // Measured on the ground plane only, since the height of the car's centre says nothing
        // about the cell.
        var distance = new Vector2(world.Body.Position.X - world.FinishCentre.X, world.Body.Position.Z - world.FinishCentre.Z);
        Assert.True(distance.Length() < 2f, $"the car is at {world.Body.Position}, the finish at {world.FinishCentre}");
    }

    /// <summary>
    /// Passes each trigger entry on its object to a callback, whichever collider came in; without a
    /// callback it does nothing.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public Action? onEnter;

        protected override void OnTriggerEnter(Collider other) => onEnter?.Invoke();
    }
}
