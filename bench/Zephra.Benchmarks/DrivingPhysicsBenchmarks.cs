/*
 * Compares a fixed step of the full driving scene with the same collision shapes run directly in
 * ODE. Setup builds the scene, steps it until the car is released, and only then copies the
 * finished road and the finish position into a second, native world. DrivingSceneStep advances the
 * first world by one engine frame; OdeStepAlone moves its body, collides, steps and clears the
 * contacts in the second. The two worlds share no state after setup, and the native one must be
 * freed by hand in Cleanup.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using CarGame;
using Vessa;
using Vessa.Ode;

namespace Zephra.Benchmarks;

/// <summary>
/// One fixed step (0.02 s) of the driving level on a seeded road of 100 cells: the car driving itself
/// (falling at the first corner and put back at the start, over and over), its wheel and nose triggers and
/// trails, the fall volume, the finish cell and the following camera, through the engine's frame of one
/// fixed step with our components (fixed and per-frame updates, the physics step and its messages); against the same shapes stepped by the physics engine alone, with a near callback of its
/// own and the body moved by hand as the car moves it. Allocated bytes per operation are the bytes per
/// fixed step.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public unsafe class DrivingPhysicsBenchmarks
{
    private const float Step = 0.02f;
    private const float Speed = 4f;
    private const int MaxContacts = 8;
    /// <summary>
    /// Taken from the game's own reset, so both worlds put the car back at the same point.
    /// </summary>
    private static readonly Vector3 Start = DeathReset.StartPosition;

    private HeadlessHost m_host = null!;
    private Rigidbody m_car = null!;

    // The engine alone.
    private IntPtr m_world, m_bodies, m_statics, m_contacts, m_body, m_meshData;
    /// <summary>
    /// Native memory, because ODE keeps pointers to the vertices and indices instead of copying
    /// them: they must neither move nor be freed while the mesh data exists.
    /// </summary>
    private float* m_vertices;
    private int* m_indices;
    /// <summary>
    /// Near is a static native callback with no instance to reach, so OdeStepAlone puts the world
    /// and the contact group here before it collides.
    /// </summary>
    private static IntPtr s_world, s_group;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        // With the fixed step and the frame both 0.02 s long, a frame holds one physics step.
        Time.FixedDeltaTime = Step;
        m_host = new HeadlessHost { FrameSeconds = Step };
        var road = BuildScene();
        // Through the countdown: the road is laid and the car set off.
        m_host.Step(1);
        m_host.StepUntil(() => !m_car.GetComponent<CarController>()!.paused, 400);
        // Has to follow the stepping, since it reads the road's mesh and the level's generator,
        // which are there only once the road is laid.
        BuildPeer(road);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Engine.Reset();
        // Order matters: the contact joints go first, then the spaces with their geoms, then the
        // world with its body. The mesh data outlives the geom that uses it, and the arrays
        // outlive the mesh data.
        OdeNative.dJointGroupDestroy(m_contacts);
        OdeNative.dSpaceDestroy(m_bodies);
        OdeNative.dSpaceDestroy(m_statics);
        OdeNative.dWorldDestroy(m_world);
        OdeNative.dGeomTriMeshDataDestroy(m_meshData);
        NativeMemory.Free(m_vertices);
        NativeMemory.Free(m_indices);
    }

    [Benchmark(Baseline = true)]
    public double OdeStepAlone()
    {
        var p = OdeNative.dBodyGetPosition(m_body);
        // The fall volume is 2 high and centred at y = -6, so its top is at -5: the body is put
        // back once its centre has sunk into it. The velocities are cleared as well, or the speed
        // of the fall would carry on from the start point.
        if (p[1] < -5.0)
        {
            OdeNative.dBodySetPosition(m_body, Start.X, Start.Y, Start.Z);
            OdeNative.dBodySetLinearVel(m_body, 0, 0, 0);
            OdeNative.dBodySetAngularVel(m_body, 0, 0, 0);
        }
        else
        {
            // Forward movement is set by hand, 4 * 0.02 = 0.08 along z per step; height is left to
            // gravity and the contacts.
            OdeNative.dBodySetPosition(m_body, p[0], p[1], p[2] + Speed * Step);
        }
        s_world = m_world;
        s_group = m_contacts;
        // The first call pairs the car's parts with each other, the second pairs them with the
        // road and the other fixed shapes. Fixed shapes are never paired among themselves, as they
        // have a space of their own.
        OdeNative.dSpaceCollide(m_bodies, IntPtr.Zero, &Near);
        OdeNative.dSpaceCollide2(m_bodies, m_statics, IntPtr.Zero, &Near);
        OdeNative.dWorldQuickStep(m_world, Step);
        // Contact joints hold for one step only. Left in the group, they would pile up and go on
        // holding the body where it no longer touches.
        OdeNative.dJointGroupEmpty(m_contacts);
        return OdeNative.dBodyGetPosition(m_body)[2];
    }

    [Benchmark]
    public float DrivingSceneStep()
    {
        // The engine's frame alone: the host's sound and drawing are not the scene's.
        Engine.RunFrame(Step);
        return m_car.Position.Z;
    }

    /// <summary>The level as the sample's scene has it, without its screen texts; returns the road's mesh once laid.</summary>
    private (SceneObject Ground, LevelManager Level) BuildScene()
    {
        var ground = new SceneObject("Ground", typeof(MeshFilter), typeof(MeshRenderer), typeof(MeshCollider));
        var carObject = new SceneObject("Car");
        carObject.Transform.Position = Start;
        carObject.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.3f, 1f);
        m_car = carObject.AddComponent<Rigidbody>();
        m_car.constraints = RigidbodyConstraints.FreezeRotation;
        var car = carObject.AddComponent<CarController>();
        car.moveSpeed = Speed;
        car.selfRotateSpeed = 400f;
        car.leftGroundDetect = Wheel(carObject, "LeftWheel", -0.3f, out car.leftTrail);
        car.rightGroundDetect = Wheel(carObject, "RightWheel", 0.3f, out car.rightTrail);
        car.headForwardDetect = Trigger(carObject, "Nose", new Vector3(0f, 0f, 0.55f), new Vector3(0.5f, 0.2f, 0.1f)).AddComponent<CollisionProxy>();
        var fall = Trigger(null, "DeathArea", new Vector3(0f, -6f, 0f), new Vector3(2000f, 2f, 2000f));
        fall.AddComponent<DeathReset>().car = car;
        var end = new SceneObject("EndGrid");
        var floor = new SceneObject("Floor");
        floor.Transform.SetParent(end.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(1f, 0.5f, 1f);
        Trigger(end, "Gate", new Vector3(0f, 0.5f, 0f), Vector3.One).AddComponent<CarCheckPoint>();
        // Inactive, so it takes no part in the scene itself; the level receives it below as
        // endGridOrlet.
        end.SetActive(false);
        var camera = new SceneObject("Main Camera", typeof(Camera));
        camera.Transform.Position = new Vector3(-4.5f, 7.55f, -4.5f);
        var follow = camera.AddComponent<CameraFollow>();
        follow.target = carObject.Transform;
        follow.followSpeed = 4f;
        var level = new SceneObject("Level").AddComponent<LevelManager>();
        // A fixed seed gives the same road on each run, so results can be compared.
        level.seed = 7;
        level.car = car;
        level.ground = ground;
        level.endGridOrlet = end;
        return (ground, level);
    }

    /// <summary>
    /// Puts the trigger box, the trail and the collision proxy on one object; the caller stores the
    /// trail and the proxy in the car controller.
    /// </summary>
    private static CollisionProxy Wheel(SceneObject car, string name, float x, out TrailRenderer trail)
    {
        var wheel = Trigger(car, name, new Vector3(x, -0.15f, -0.35f), new Vector3(0.12f, 0.1f, 0.25f));
        trail = wheel.AddComponent<TrailRenderer>();
        return wheel.AddComponent<CollisionProxy>();
    }

    private static SceneObject Trigger(SceneObject? parent, string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        if (parent is not null)
            o.Transform.SetParent(parent.Transform, false);
        // Relative to the parent, or a world position where there is none, as for the fall area.
        o.Transform.LocalPosition = at;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return o;
    }

    /// <summary>The same shapes, made straight in the physics engine: geom data 1 for solid, 2 for a trigger.</summary>
    private void BuildPeer((SceneObject Ground, LevelManager Level) scene)
    {
        m_world = OdeNative.dWorldCreate();
        OdeNative.dWorldSetGravity(m_world, 0, -9.81, 0);
        OdeNative.dWorldSetQuickStepNumIterations(m_world, 20);
        OdeNative.dWorldSetContactSurfaceLayer(m_world, 0.001);
        OdeNative.dWorldSetContactMaxCorrectingVel(m_world, 10);
        m_bodies = OdeNative.dHashSpaceCreate(IntPtr.Zero);
        m_statics = OdeNative.dHashSpaceCreate(IntPtr.Zero);
        m_contacts = OdeNative.dJointGroupCreate(0);

        var mesh = scene.Ground.GetComponent<MeshFilter>()!.mesh!;
        var end = scene.Level.Generator!.EndPos;
        // Grid cells are 2 units wide, so a finish at cell (3, 10) lies at (6, 0, 20).
        var finish = new Vector3(end.x * 2f, 0f, end.y * 2f);
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        // Three floats per vertex, written one after another as x, y, z; the indices are copied as
        // they are, three to a triangle.
        m_vertices = (float*)NativeMemory.Alloc((nuint)(vertices.Length * 3), sizeof(float));
        m_indices = (int*)NativeMemory.Alloc((nuint)triangles.Length, sizeof(int));
        for (var i = 0; i < vertices.Length; i++)
        {
            m_vertices[i * 3] = vertices[i].X;
            m_vertices[i * 3 + 1] = vertices[i].Y;
            m_vertices[i * 3 + 2] = vertices[i].Z;
        }
        triangles.CopyTo(new Span<int>(m_indices, triangles.Length));
        m_meshData = OdeNative.dGeomTriMeshDataCreate();
        // Both strides are 12 bytes: three floats from one vertex to the next, three ints from one
        // triangle to the next.
        OdeNative.dGeomTriMeshDataBuildSingle(m_meshData, m_vertices, 3 * sizeof(float), vertices.Length, m_indices, triangles.Length, 3 * sizeof(int));
        OdeNative.dGeomSetData(OdeNative.dCreateTriMesh(m_statics, m_meshData, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero), 1);

        var fall = OdeNative.dCreateBox(m_statics, 2000, 2, 2000);
        OdeNative.dGeomSetPosition(fall, 0, -6, 0);
        OdeNative.dGeomSetData(fall, 2);
        var floor = OdeNative.dCreateBox(m_statics, 2, 0.5, 2);
        OdeNative.dGeomSetPosition(floor, finish.X, -0.25, finish.Z);
        OdeNative.dGeomSetData(floor, 1);
        var gate = OdeNative.dCreateBox(m_statics, 2, 1, 2);
        OdeNative.dGeomSetPosition(gate, finish.X, 0.5, finish.Z);
        OdeNative.dGeomSetData(gate, 2);

        // Made before the calls to Part, which attach their geoms to it. The mass is that of the
        // solid box alone, 1 in total; the trigger parts add none.
        m_body = OdeNative.dBodyCreate(m_world);
        OdeMass mass;
        OdeNative.dMassSetBoxTotal(&mass, 1, 0.6, 0.3, 1);
        OdeNative.dBodySetMass(m_body, &mass);
        OdeNative.dBodySetPosition(m_body, Start.X, Start.Y, Start.Z);
        OdeNative.dBodySetMaxAngularSpeed(m_body, 0); // held upright, as the car's rotation is frozen
        Part(OdeNative.dCreateBox(m_bodies, 0.6, 0.3, 1), Vector3.Zero, 1);
        Part(OdeNative.dCreateBox(m_bodies, 0.12, 0.1, 0.25), new Vector3(-0.3f, -0.15f, -0.35f), 2);
        Part(OdeNative.dCreateBox(m_bodies, 0.12, 0.1, 0.25), new Vector3(0.3f, -0.15f, -0.35f), 2);
        Part(OdeNative.dCreateBox(m_bodies, 0.5, 0.2, 0.1), new Vector3(0f, 0f, 0.55f), 2);
    }

    private void Part(IntPtr geom, Vector3 offset, int kind)
    {
        OdeNative.dGeomSetBody(geom, m_body);
        // An offset is allowed only on a geom that already has a body, hence the order. The main
        // box sits at the body's centre and needs none.
        if (offset != Vector3.Zero)
            OdeNative.dGeomSetOffsetPosition(geom, offset.X, offset.Y, offset.Z);
        OdeNative.dGeomSetData(geom, kind);
    }

    /// <summary>
    /// ODE calls this for each pair of geoms whose bounds overlap. It can be passed on only as a
    /// function pointer, not called from managed code.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Near(IntPtr data, IntPtr geom1, IntPtr geom2)
    {
        var body1 = OdeNative.dGeomGetBody(geom1);
        var body2 = OdeNative.dGeomGetBody(geom2);
        // Parts of the car share one body and must not push each other apart.
        if (body1 == body2)
            return;
        var trigger = OdeNative.dGeomGetData(geom1) == 2 || OdeNative.dGeomGetData(geom2) == 2;
        var contacts = stackalloc OdeContactGeom[MaxContacts];
        // A trigger pair is still tested, so that its cost counts, but one contact is enough to
        // tell that the shapes touch, and no joint is made from it.
        var count = OdeNative.dCollide(geom1, geom2, trigger ? 1 : MaxContacts, contacts, sizeof(OdeContactGeom));
        if (trigger)
            return;
        for (var i = 0; i < count; i++)
        {
            OdeContact contact = default;
            contact.Surface.Mode = OdeNative.ContactApprox1;
            contact.Surface.Mu = 0.6;
            contact.Geom = contacts[i];
            // A fixed shape has no body, so its side is zero, which ODE takes as the immovable
            // world. The joint belongs to s_group and goes when OdeStepAlone empties that.
            OdeNative.dJointAttach(OdeNative.dJointCreateContact(s_world, s_group, &contact), body1, body2);
        }
    }
}
