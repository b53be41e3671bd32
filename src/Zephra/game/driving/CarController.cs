using System.Numerics;
using Vessa;

namespace CarGame;

/// <summary>
/// The one-button car: it drives by itself; holding the mouse button drifts it right on a circle of
/// <see cref="driftRadius"/>, releasing drifts it back to forward. The body's own swing and the travel
/// direction turn separately.
/// </summary>
public sealed class CarController : Behaviour
{
    public const float Rad2Deg = 57.29578f;

    public CarState state = CarState.move;
    public float selfRotateSpeed = 1f;
    public float moveSpeed = 1f;
    public float driftRadius = 1f;
    public CollisionProxy? leftGroundDetect;
    public CollisionProxy? rightGroundDetect;
    public CollisionProxy? headForwardDetect;
    public TrailRenderer? leftTrail;
    public TrailRenderer? rightTrail;
    public float driftRotateSpeed;
    public Vector3 driftRotateOrigin;
    public Quaternion selfRotate = Quaternion.Identity;
    public Quaternion selfRotateInverse = Quaternion.Identity;
    public Quaternion zeroRotate = Quaternion.Identity;
    public Quaternion rightRotate = Rotations.AngleAxis(90f, Vector3.UnitY);
    public Vector3 forward = Vector3.UnitZ;
    public float moveDistance;
    public bool paused;
    public Rigidbody? rb;
    public float lerp;

    protected override void OnStart()
    {
        rb ??= GetComponent<Rigidbody>();
        driftRotateSpeed = moveSpeed * Rad2Deg / driftRadius;
        // Fixed once from the first frame's length, as the car has always turned.
        var t = Time.DeltaTime;
        selfRotate = Rotations.AngleAxis(selfRotateSpeed * t, Vector3.UnitY);
        selfRotateInverse = Rotations.AngleAxis(-selfRotateSpeed * t, Vector3.UnitY);
        forward = Transform.TransformDirection(Vector3.UnitZ);
        WheelTrail(leftGroundDetect, leftTrail);
        WheelTrail(rightGroundDetect, rightTrail);
        if (headForwardDetect is not null)
            headForwardDetect.triggerEnter = static _ => { };
    }

    /// <summary>
    /// A wheel leaves its mark while it touches the ground: the trail starts when the wheel enters a solid
    /// collider and stops when it has left them all (the fall and finish volumes don't count as ground).
    /// </summary>
    private static void WheelTrail(CollisionProxy? wheel, TrailRenderer? trail)
    {
        if (wheel is null || trail is null)
            return;
        var touching = 0;
        trail.emitting = false;
        wheel.triggerEnter = other =>
        {
            if (other.isTrigger)
                return;
            touching++;
            trail.emitting = true;
        };
        wheel.triggerExit = other =>
        {
            if (other.isTrigger || touching == 0)
                return;
            if (--touching == 0)
                trail.emitting = false;
        };
    }

    protected override void OnUpdate()
    {
        if (paused)
            return;
        if (state == CarState.driftingRight)
        {
            if (Input.GetMouseButtonUp(0))
                OnStateTransfer(CarState.driftingLeft);
        }
        else if (Input.GetMouseButtonDown(0))
        {
            OnStateTransfer(CarState.driftingRight);
        }
    }

    /// <summary>
    /// Switches to <paramref name="next"/>, centring the new drift circle beside the car and starting the
    /// turn from the angle already turned, so that a drift begun part-way through the other goes on smoothly.
    /// </summary>
    public void OnStateTransfer(CarState next)
    {
        state = next;
        var position = BodyPosition;
        if (next == CarState.driftingLeft)
        {
            var c = Vector3.Dot(forward, Vector3.UnitZ);
            var s = MathF.Sqrt(MathF.Max(0f, 1f - c * c));
            driftRotateOrigin = position + driftRadius * (s * Vector3.UnitZ - c * Vector3.UnitX);
            lerp = Vectors.Angle(forward, Vector3.UnitX);
        }
        else if (next == CarState.driftingRight)
        {
            var c = Vector3.Dot(forward, Vector3.UnitX);
            var s = MathF.Sqrt(MathF.Max(0f, 1f - c * c));
            driftRotateOrigin = position + driftRadius * (s * Vector3.UnitX - c * Vector3.UnitZ);
            lerp = Vectors.Angle(forward, Vector3.UnitZ);
        }
    }

    protected override void OnFixedUpdate()
    {
        if (paused)
            return;
        var step = Time.DeltaTime;
        var turn = driftRotateSpeed * step;
        switch (state)
        {
            case CarState.driftingRight:
            {
                var r = BodyRotation * selfRotate;
                if (EulerAngles.FromQuaternion(r).Y >= 90f)
                    r = rightRotate;
                TurnBody(r);
                TurnTravel(turn, 1f, Vector3.UnitX);
                break;
            }
            case CarState.driftingLeft:
            {
                var r = BodyRotation * selfRotateInverse;
                var yaw = EulerAngles.FromQuaternion(r).Y;
                if (yaw <= 0f || yaw > 90f)
                    r = zeroRotate;
                TurnBody(r);
                if (TurnTravel(turn, -1f, Vector3.UnitZ))
                    state = CarState.move;
                break;
            }
            default:
                forward = Vector3.Transform(Vector3.UnitZ, BodyRotation);
                break;
        }
        MoveBody(BodyPosition + forward * moveSpeed * step);
        moveDistance += moveSpeed * step;
    }

    /// <summary>
    /// Turns the travel direction by <paramref name="degrees"/> about the up axis (right for a
    /// <paramref name="sign"/> of 1, left for −1) until a quarter turn is done; then it is
    /// <paramref name="end"/> exactly. True once the quarter turn is done.
    /// </summary>
    private bool TurnTravel(float degrees, float sign, Vector3 end)
    {
        lerp += degrees;
        if (lerp >= 90f)
        {
            lerp = 90f;
            forward = end;
            return true;
        }
        forward = Vector3.Transform(forward, Rotations.AngleAxis(sign * degrees, Vector3.UnitY));
        return false;
    }

    /// <summary>Back at the start: upright, still, driving forward, nothing driven yet.</summary>
    public void ResetToStart(Vector3 position)
    {
        state = CarState.move;
        moveDistance = 0f;
        forward = Vector3.UnitZ;
        lerp = 0f;
        if (rb is not null)
        {
            // Keeping the fall's speed would carry the car through the road on the next steps.
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            // Places the body and its transform together.
            rb.Position = position;
            rb.Rotation = Quaternion.Identity;
        }
        else
        {
            Transform.SetLocalPositionAndRotation(position, Quaternion.Identity);
        }
    }

    private Vector3 BodyPosition => rb is not null ? rb.Position : Transform.Position;

    private Quaternion BodyRotation => rb is not null ? rb.Rotation : Transform.Rotation;

    private void MoveBody(Vector3 position)
    {
        if (rb is not null)
            rb.MovePosition(position);
        else
            Transform.Position = position;
    }

    private void TurnBody(Quaternion rotation)
    {
        if (rb is not null)
            rb.MoveRotation(rotation);
        else
            Transform.Rotation = rotation;
    }
}
