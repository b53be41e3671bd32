/*
 * Runs small scenes through the physics engine and checks where bodies end up and which contact
 * messages arrive. Tests build static colliders and bodies with the helpers, advance the host by
 * whole frames, then read transforms, velocities and the ContactLog list. That list and its thread
 * record are static and shared by the logs, so the constructor empties them before each test.
 * Expected entries read receiver, message, other object, in the order they were sent. Static boxes
 * named ground have their top at height 0, so a box resting on one has its centre at half its own
 * height.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;

namespace Vessa.Tests.Physics;

/// <summary>Bodies, shapes and contact messages on the real physics engine, stepped by the engine's fixed step (0.02 s).</summary>
public sealed class RigidbodyTests : EngineTest
{
    private const float Step = 0.02f;

    public RigidbodyTests()
    {
        ContactLog.Log.Clear();
        ContactLog.Threads.Clear();
    }

    public override void Dispose()
    {
        // One test points the loader at a library that does not exist; putting the name back here,
        // even when that test fails, keeps later tests on the real engine.
        Vessa.Ode.OdeRuntime.LibraryName = Vessa.Ode.OdeNative.Library;
        base.Dispose();
    }

    /// <summary>
    /// The frame is as long as the fixed step, so a count of frames is meant to be a count of
    /// physics steps: 50 is one second.
    /// </summary>
    private void Steps(int count) => Host.Step(count, Step);

    private static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    private static Rigidbody BoxBody(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A road strip of two triangles, 2 wide and 10 long, at height 0, front side up.</summary>
    private static MeshCollider Road(string name = "road")
    {
        var mesh = new Mesh(name);
        mesh.SetVertices([new(-1, 0, -5), new(-1, 0, 5), new(1, 0, 5), new(1, 0, -5)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        mesh.RecalculateNormals();
        var collider = new SceneObject(name).AddComponent<MeshCollider>();
        collider.sharedMesh = mesh;
        return collider;
    }

    private static ContactLog Log(Component on, string label = "")
    {
        var log = on.SceneObject.AddComponent<ContactLog>();
        log.label = label;
        return log;
    }

    public static TheoryData<string> Grounds => ["box", "mesh"];

    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_box_falls_under_gravity_and_comes_to_rest_on_the_ground(string ground)
    {
        if (ground == "box")
            StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 10));
        else
            Road("ground");
        // The bottom face starts 0.4 above the ground. At about 9.8 m/s² the fall takes some 0.29
        // s, so 5 steps catch it in the air and 60 more leave about a second to settle.
        var box = BoxBody("box", new Vector3(0, 0.55f, 0), new Vector3(0.5f, 0.3f, 1f));

        Steps(5);
        Assert.True(box.Transform.Position.Y < 0.55f, "it falls");
        Assert.True(box.Velocity.Y < -0.5f);

        Steps(60);
        Assert.InRange(box.Transform.Position.Y, 0.14f, 0.16f); // half its height above the ground
        Assert.True(box.Velocity.Length() < 0.05f, $"at rest, {box.Velocity}");
        Assert.True(Vector3.Distance(new Vector3(0, 0.15f, 0), box.Position) < 0.02f);
    }

    [Fact]
    public void A_ball_given_a_push_on_the_ground_rolls_about_the_axis_across_its_way()
    {
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var o = new SceneObject("ball");
        o.Transform.Position = new Vector3(0, 0.5f, 0);
        o.AddComponent<SphereCollider>().radius = 0.5f;
        var ball = o.AddComponent<Rigidbody>();
        Steps(10);
        ball.Velocity = new Vector3(0, 0, 2);

        Steps(50);

        Assert.True(ball.Transform.Position.Z > 1f, $"it travels on, at {ball.Transform.Position}");
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        // Rolling along +z turns it about +x at v / r, and the turn shows in its rotation.
        var w = ball.AngularVelocity;
        Assert.True(MathF.Abs(w.X) > 1f && MathF.Abs(w.Y) < 0.1f && MathF.Abs(w.Z) < 0.1f, $"angular velocity {w}");
        // In pure rolling the turn rate times the radius equals the speed, a ratio of 1: at 1.5
        // m/s, 3 rad/s. Sliding without turning would give 0. The absolute value leaves the sense
        // of the turn unchecked.
        Assert.InRange(MathF.Abs(w.X) * 0.5f / ball.Velocity.Z, 0.8f, 1.2f);
        Assert.NotEqual(Quaternion.Identity, ball.Transform.Rotation);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_sends_enter_stays_and_exit_to_both_sides_on_the_main_thread()
    {
        // The gate fills z 1.75 to 2.25 and the car reaches 0.25 either way, so they overlap while
        // the car's centre is between 1.5 and 2.5. At 0.1 per step that is roughly steps 15 to 25
        // of the 40.
        var gate = StaticBox("gate", new Vector3(0, 0, 2), new Vector3(2, 2, 0.5f), trigger: true);
        Log(gate);
        var car = BoxBody("car", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        car.useGravity = false;
        car.Velocity = new Vector3(0, 0, 5);
        Log(car);

        Steps(40);

        // Distinct folds the run of stays into one entry per side and keeps the order of first
        // appearance. It would also hide a stay sent after the exit or a second enter, which the
        // next asserts look for.
        Assert.Equal(
            ["gate:triggerEnter:car", "car:triggerEnter:gate", "gate:triggerStay:car", "car:triggerStay:gate", "gate:triggerExit:car", "car:triggerExit:gate"],
            ContactLog.Log.Distinct());
        var folded = string.Join(" | ", ContactLog.Log);
        Assert.True(ContactLog.Log.IndexOf("gate:triggerExit:car") > ContactLog.Log.LastIndexOf("gate:triggerStay:car"), folded);
        Assert.Single(ContactLog.Log, l => l == "gate:triggerEnter:car");
        Assert.Single(ContactLog.Log, l => l == "gate:triggerExit:car");
        // A trigger stops nothing.
        Assert.True(car.Transform.Position.Z > 3f);
        Assert.Equal([Environment.CurrentManagedThreadId], ContactLog.Threads);
    }

    [Fact]
    public void A_landing_sends_collision_enter_then_stays_and_lifting_off_sends_exit()
    {
        var ground = StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        // The logs leave out stays, whose number depends on the step count, so that the whole list
        // can be compared.
        Log(ground).logStays = false;
        var box = BoxBody("box", new Vector3(0, 0.4f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Log(box).logStays = false;

        Steps(30);
        Assert.Equal(["ground:collisionEnter:box", "box:collisionEnter:ground"], ContactLog.Log);

        box.Position = new Vector3(0, 3, 0);
        box.Velocity = Vector3.Zero;
        Steps(1);
        Assert.Equal(["ground:collisionEnter:box", "box:collisionEnter:ground", "ground:collisionExit:box", "box:collisionExit:ground"], ContactLog.Log);
    }

    [Fact]
    public void The_colliders_below_a_body_move_with_it_and_their_messages_reach_their_own_object_and_the_body()
    {
        Road();
        var car = BoxBody("car", new Vector3(0, 0.6f, -3), new Vector3(0.5f, 0.3f, 1f));
        // Without turning, the wheel's offset in the world equals its local position, which the
        // distance check below relies on.
        car.freezeRotation = true;
        Log(car).logStays = false;
        var wheel = new SceneObject("wheel");
        wheel.Transform.SetParent(car.Transform, worldPositionStays: false);
        // The wheel's bottom is 0.2 below the car's centre, the car's own 0.15. With the car at
        // rest at 0.15 the wheel therefore straddles the road surface, from -0.05 to 0.05.
        wheel.Transform.LocalPosition = new Vector3(0.25f, -0.15f, 0.4f);
        var wheelBox = wheel.AddComponent<BoxCollider>();
        wheelBox.size = new Vector3(0.1f, 0.1f, 0.1f);
        wheelBox.isTrigger = true;
        Log(wheelBox).logStays = false;

        Steps(50);

        Assert.Same(car, wheelBox.attachedRigidbody);
        Assert.Contains("wheel:triggerEnter:road", ContactLog.Log);
        // The wheel has no body of its own, so its trigger messages go to the car that carries it
        // as well.
        Assert.Contains("car:triggerEnter:road", ContactLog.Log);
        Assert.Contains("car:collisionEnter:road", ContactLog.Log);
        Assert.True(Vector3.Distance(car.Transform.Position + new Vector3(0.25f, -0.15f, 0.4f), wheel.Transform.Position) < 1e-4f);
        Assert.InRange(car.Transform.Position.Y, 0.13f, 0.17f);

        // Lifted on its body, the wheel's shape goes with it and leaves the road.
        wheel.Transform.LocalPosition = new Vector3(0.25f, 1f, 0.4f);
        Steps(2);
        Assert.Contains("wheel:triggerExit:road", ContactLog.Log);
    }

    [Fact]
    public void A_mesh_collider_below_a_body_that_gets_its_mesh_late_still_moves_with_the_body()
    {
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var car = BoxBody("car", new Vector3(0, 2f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        car.freezeRotation = true;
        var skid = new SceneObject("skid");
        skid.Transform.SetParent(car.Transform, worldPositionStays: false);
        skid.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        // The collider starts with no mesh, and one step runs in that state. A shape can be made
        // only when the mesh arrives, and must then join the car's body instead of standing alone.
        var collider = skid.AddComponent<MeshCollider>();
        collider.isTrigger = true;
        Log(collider).logStays = false;
        Steps(1);

        var mesh = new Mesh("skid");
        mesh.SetVertices([new(-0.2f, 0, -0.2f), new(-0.2f, 0, 0.2f), new(0.2f, 0, 0.2f), new(0.2f, 0, -0.2f)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        collider.sharedMesh = mesh;
        Steps(100);

        // A shape left static would never meet the static floor.
        Assert.Contains("skid:triggerEnter:floor", ContactLog.Log);
    }

    [Fact]
    public void A_kinematic_body_keeps_its_place_against_gravity_and_pushes_what_it_moves_into()
    {
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var pusher = BoxBody("pusher", new Vector3(0, 0.5f, -2), Vector3.One);
        pusher.isKinematic = true;
        var crate = BoxBody("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Steps(10);
        Assert.Equal(new Vector3(0, 0.5f, -2), pusher.Transform.Position);

        // The pusher covers 0.04 a step, 2 in all. The gap between the cubes is 1, so contact
        // comes about halfway, and with the pusher's centre at 0 its front face has driven the
        // crate's centre to about 1.
        for (var i = 0; i < 50; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0, 0, 2f * Step));
            Steps(1);
        }

        Assert.InRange(pusher.Transform.Position.Z, -0.01f, 0.01f);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
        Assert.True(crate.Transform.Position.Z > 0.9f, $"the crate is pushed ahead, at {crate.Transform.Position}");
        Assert.Equal(Vector3.Zero, pusher.Velocity);
    }

    [Fact]
    public void Setting_the_velocities_to_zero_stops_a_falling_body_where_it_is()
    {
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var box = BoxBody("box", new Vector3(0, 10, 0), new Vector3(0.5f, 0.5f, 0.5f));
        box.AngularVelocity = new Vector3(3, 0, 0);
        // After 0.8 s the box has fallen about 3 of its 10 units, so it is still in the air and
        // fast.
        Steps(40);
        Assert.True(box.Velocity.Y < -5f);

        // Back to the start with no speed, as a fall reset does: it falls from rest again.
        box.Position = new Vector3(0, 10, 0);
        box.Rotation = Quaternion.Identity;
        box.Velocity = Vector3.Zero;
        box.AngularVelocity = Vector3.Zero;
        Steps(1);

        Assert.InRange(box.Transform.Position.Y, 9.99f, 10f);
        // About 9.8 times 0.02 is 0.196. A leftover from the fall, near -7.8, would be far
        // outside.
        Assert.InRange(box.Velocity.Y, -0.25f, -0.15f); // one step of gravity
        Assert.True(box.AngularVelocity.Length() < 1e-4f);
    }

    [Fact]
    public void A_body_destroyed_while_touching_gets_nothing_more_and_the_other_side_gets_one_exit()
    {
        var ground = StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        Log(ground).logStays = false;
        var box = BoxBody("box", new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var boxLog = Log(box);
        boxLog.logStays = false;
        Steps(20);
        // Drops the enter messages of the landing, so the final list holds just what the
        // destruction causes.
        ContactLog.Log.Clear();

        EngineObject.Destroy(box.SceneObject);
        Steps(5);

        Assert.Equal(["ground:collisionExit:box"], ContactLog.Log);
    }

    [Theory]
    [InlineData(false, new[] { "pit:triggerEnter:box", "box:triggerEnter:pit", "pit:triggerExit:box" })]
    [InlineData(true, new[] { "pit:triggerEnter:box", "pit:triggerExit:box" })]
    public void A_handler_that_destroys_what_touched_it_ends_that_contact_without_a_call_to_the_destroyed_side(bool immediate, string[] expected)
    {
        var pit = StaticBox("pit", new Vector3(0, -2, 0), new Vector3(10, 1, 10), trigger: true);
        // The Destroyer goes on before the log, yet the pit's enter is still expected: destroying
        // the other object must not cut short the delivery to the rest of the pit's components.
        pit.SceneObject.AddComponent<Destroyer>().immediate = immediate;
        Log(pit, "pit");
        var box = BoxBody("box", new Vector3(0, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Log(box);

        Steps(60);

        Assert.False(box.IsAlive);
        // Destroyed at the end of the frame, the box still hears the entry of its own step; destroyed at once, nothing.
        Assert.Equal(expected, ContactLog.Log);
    }

    [Fact]
    public void Without_the_physics_engine_one_warning_is_logged_and_bodies_stay_where_they_are()
    {
        Vessa.Ode.OdeRuntime.LibraryName = "libode-missing.so.8";
        var warnings = new List<string>();
        void OnLogged(ConsoleChannel channel, string line)
        {
            if (channel == ConsoleChannel.Warning)
                warnings.Add(line);
        }
        EngineConsole.Logged += OnLogged;
        try
        {
            StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            var a = BoxBody("a", new Vector3(0, 2, 0), Vector3.One);
            var b = BoxBody("b", new Vector3(3, 2, 0), Vector3.One);
            // The force must be accepted without an exception and without effect; two bodies and
            // 20 steps must still give a single warning.
            a.AddForce(new Vector3(0, 100, 0));
            Steps(20);

            Assert.Equal(new Vector3(0, 2, 0), a.Transform.Position);
            Assert.Equal(new Vector3(3, 2, 0), b.Transform.Position);
            var warning = Assert.Single(warnings);
            Assert.Contains("libode8", warning);
            // With no engine to carry it out, the move has to show in the transform directly, with
            // no step in between.
            b.MovePosition(new Vector3(3, 5, 0));
            Assert.Equal(new Vector3(3, 5, 0), b.Transform.Position);
        }
        finally
        {
            EngineConsole.Logged -= OnLogged;
        }
    }

    /// <summary>Destroys whatever enters its trigger.</summary>
    public sealed class Destroyer : Behaviour
    {
        public bool immediate;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // DestroyImmediate takes effect inside the message delivery, Destroy at the end of the
            // frame, so the two reach the contact code at different points.
            if (immediate)
                EngineObject.DestroyImmediate(other.SceneObject);
            else
                EngineObject.Destroy(other.SceneObject);
        }
    }
}
