using System.Numerics;
using Vessa;
using Vessa.UI;

namespace CarGame.Tests;

/// <summary>
/// A driving level on the physics engine, built as the sample's scene is: the level with a seeded road, the
/// ground with its mesh and mesh collider, a car of boxes on a body with wheel and nose triggers, the fall
/// volume below the road and the finish-cell template with its floor and check point.
/// </summary>
public sealed class DrivingWorld
{
    public const float CarHeight = 0.3f;

    public DrivingWorld(int seed, int maxLen, float moveSpeed = 4f, float driftRadius = 1f, float selfRotateSpeed = 400f)
    {
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshFilter>();
        ground.AddComponent<MeshRenderer>();
        Road = ground.AddComponent<MeshCollider>();

        var carObject = new SceneObject("Car");
        carObject.Transform.Position = DeathReset.StartPosition;
        carObject.AddComponent<BoxCollider>().size = new Vector3(0.6f, CarHeight, 1f);
        Body = carObject.AddComponent<Rigidbody>();
        Body.constraints = RigidbodyConstraints.FreezeRotation;
        Car = carObject.AddComponent<CarController>();
        Car.moveSpeed = moveSpeed;
        Car.driftRadius = driftRadius;
        Car.selfRotateSpeed = selfRotateSpeed;
        Car.leftGroundDetect = Wheel(carObject, "LeftWheel", -0.3f, out Car.leftTrail);
        Car.rightGroundDetect = Wheel(carObject, "RightWheel", 0.3f, out Car.rightTrail);
        var nose = Trigger(carObject, "Nose", new Vector3(0f, 0f, 0.55f), new Vector3(0.5f, 0.2f, 0.1f));
        Car.headForwardDetect = nose.SceneObject.AddComponent<CollisionProxy>();

        var fall = new SceneObject("DeathArea");
        fall.Transform.Position = new Vector3(0f, -6f, 0f);
        var volume = fall.AddComponent<BoxCollider>();
        volume.size = new Vector3(2000f, 2f, 2000f);
        volume.isTrigger = true;
        Fall = fall.AddComponent<DeathReset>();
        Fall.car = Car;

        // A pattern kept hidden in the scene; the level places a live copy beyond the road's end.
        var end = new SceneObject("EndGrid");
        var floor = new SceneObject("Floor");
        floor.Transform.SetParent(end.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(1f, 0.5f, 1f);
        var gate = Trigger(end, "Gate", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        gate.SceneObject.AddComponent<CarCheckPoint>();
        end.SetActive(false);

        var levelObject = new SceneObject("Level");
        Center = new SceneObject("Center").AddComponent<Text>();
        Level = levelObject.AddComponent<LevelManager>();
        Level.seed = seed;
        Level.maxLen = maxLen;
        Level.car = Car;
        Level.ground = ground;
        Level.endGridOrlet = end;
        Level.center = Center;
    }

    public LevelManager Level { get; }
    public CarController Car { get; }
    public Rigidbody Body { get; }
    public MeshCollider Road { get; }
    public DeathReset Fall { get; }
    public Text Center { get; }

    public GroundGenerator Generator => Level.Generator ?? throw new InvalidOperationException("the level has not started");

    /// <summary>The world centre of the finish cell.</summary>
    public Vector3 FinishCentre => new(Generator.EndPos.x * Generator.gridScale.X, 0f, Generator.EndPos.y * Generator.gridScale.Y);

    private static CollisionProxy Wheel(SceneObject car, string name, float x, out TrailRenderer trail)
    {
        var wheel = Trigger(car, name, new Vector3(x, -CarHeight / 2f, -0.35f), new Vector3(0.12f, 0.1f, 0.25f));
        trail = wheel.SceneObject.AddComponent<TrailRenderer>();
        return wheel.SceneObject.AddComponent<CollisionProxy>();
    }

    private static BoxCollider Trigger(SceneObject parent, string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }
}
