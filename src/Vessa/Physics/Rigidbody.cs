using System.Numerics;

namespace Vessa;

/// <summary>
/// Makes its object a body of the physics world: moved by gravity, forces and contacts on each fixed step
/// (or, kinematic, only by what it is told), with the colliders on its object and below it as its shape.
/// Its mass is spread as a solid of its first non-trigger box or sphere collider. Moving the transform
/// between steps teleports the body. Without the physics engine the fields are kept and nothing moves.
/// </summary>
public sealed unsafe class Rigidbody : Behaviour
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // The world's record of the body: its handle, the pose it last wrote to the transform, and what the
    // next step is to do before it runs.
    internal IntPtr Body;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal bool HasMove;
    internal Vector3 MoveTarget;
    internal bool HasTurn;
    internal Quaternion TurnTarget;
    internal float AppliedMass = float.NaN;
    internal int AppliedFlags = -1;

    public bool freezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body != IntPtr.Zero ? Read(Ode.OdeNative.dBodyGetLinearVel(Body)) : _velocity;
        set
        {
            _velocity = value;
            if (Body != IntPtr.Zero)
            {
                Ode.OdeNative.dBodySetLinearVel(Body, value.X, value.Y, value.Z);
                Ode.OdeNative.dBodyEnable(Body);
            }
        }
    }

    /// <summary>World angular velocity in radians per second, about the vector's axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != IntPtr.Zero ? Read(Ode.OdeNative.dBodyGetAngularVel(Body)) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != IntPtr.Zero)
            {
                Ode.OdeNative.dBodySetAngularVel(Body, value.X, value.Y, value.Z);
                Ode.OdeNative.dBodyEnable(Body);
            }
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform at once.</summary>
    public Vector3 Position
    {
        get => Body != IntPtr.Zero ? Read(Ode.OdeNative.dBodyGetPosition(Body)) : Transform.Position;
        set
        {
            Transform.Position = value;
            HasMove = false;
            Physics.World?.PlaceBody(this);
        }
    }

    /// <summary>The body's rotation; setting it turns the body and its transform at once.</summary>
    public Quaternion Rotation
    {
        get => Body != IntPtr.Zero ? ReadRotation(Ode.OdeNative.dBodyGetQuaternion(Body)) : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            HasTurn = false;
            Physics.World?.PlaceBody(this);
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> on the next step: a kinematic body travels there during
    /// the step (pushing what it meets), a dynamic one is put there before the step and keeps its velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (Body == IntPtr.Zero)
        {
            Transform.Position = position;
            return;
        }
        HasMove = true;
        MoveTarget = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> on the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Body == IntPtr.Zero)
        {
            Transform.Rotation = rotation;
            return;
        }
        HasTurn = true;
        TurnTarget = Quaternion.Normalize(rotation);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == IntPtr.Zero || isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                Ode.OdeNative.dBodyAddForce(Body, force.X, force.Y, force.Z);
                break;
            case ForceMode.Acceleration:
                var f = force * SafeMass;
                Ode.OdeNative.dBodyAddForce(Body, f.X, f.Y, f.Z);
                break;
            case ForceMode.Impulse:
                Velocity += force / SafeMass;
                return;
            case ForceMode.VelocityChange:
                Velocity += force;
                return;
        }
        Ode.OdeNative.dBodyEnable(Body);
    }

    /// <summary>A torque in newton metres over the next step, about the vector's world axis.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (Body == IntPtr.Zero || isKinematic)
            return;
        Ode.OdeNative.dBodyAddTorque(Body, torque.X, torque.Y, torque.Z);
        Ode.OdeNative.dBodyEnable(Body);
    }

    internal float SafeMass => mass > 1e-6f && float.IsFinite(mass) ? mass : 1e-6f;

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => Physics.AddBody(this);

    protected internal override void OnDisable() => Physics.RemoveBody(this);

    internal static Vector3 Read(double* v) => new((float)v[0], (float)v[1], (float)v[2]);

    // The engine keeps quaternions as (w, x, y, z).
    internal static Quaternion ReadRotation(double* q) => Quaternion.Normalize(new Quaternion((float)q[1], (float)q[2], (float)q[3], (float)q[0]));
}
