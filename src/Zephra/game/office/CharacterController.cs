using System.Numerics;
using Vessa;
using ZephraEngine;

namespace OperationSim;

/// <summary>
/// One staff member of the office: its body and animator, its state machine, facing, draw order, speech
/// bubble and walk data. The states (and through them the scripts) move it about the floor's walk graph.
/// </summary>
public sealed partial class CharacterController : Behaviour
{
    private static readonly Quaternion s_lookBase = Rotations.Euler(23.283f, -182.255f, -0.895f);
    private static readonly Vector2 s_lookDown = new(0f, -1f);

    [NotPersisted] public Animator? StaffAnimator;
    [NotPersisted] public StaffStateMachine? StateMachine;
    public int FloorNum = 1;

    // The body's renderers are set by the staff template.
#pragma warning disable CS0649
    [Persist] private SpriteRenderer? _actor;
    [Persist] private SpriteRenderer? _ice;
    [Persist] private SpriteRenderer? _fireEffect;
#pragma warning restore CS0649
    [Persist] private SpriteRenderer? _hand;
    [Persist] private Transform? _headPoint;

    public StaffTypeEnum EnStaffType = StaffTypeEnum.Programmer;
    [NotPersisted] public StaffData Data = new();
    private Transform? _actorBody;
    public Vector3 Origin;
    public Vector3 OriginDis;

    private Quaternion _dirQuaternion = Quaternion.Identity;
    private bool _moveNextState = true;
    private SimPoint? _lastSimPoint;
    private SimPoint? _destination;
    private List<SimPoint> _roadList = [];
    private SimPoint? _sitPoint;
    private bool _holdsSitPoint;
    private Vector3 _destinationPoint;

    /// <summary>The facing the walkers last asked for; setting it keeps the bubble upright.</summary>
    public Quaternion DirQuaternion
    {
        get => _dirQuaternion;
        set
        {
            _dirQuaternion = value;
            UpdateDirQuaternion();
        }
    }

    /// <summary>True while on the lane toward <see cref="Destination"/>, false while still heading for the exit of <see cref="LastSimPoint"/>.</summary>
    public bool MoveNextState
    {
        get => _moveNextState;
        set => _moveNextState = value;
    }

    public SimPoint? LastSimPoint
    {
        get => _lastSimPoint;
        set => _lastSimPoint = value;
    }

    public SimPoint? Destination
    {
        get => _destination;
        set => _destination = value;
    }

    public List<SimPoint> RoadList
    {
        get => _roadList;
        set => _roadList = value ?? [];
    }

    /// <summary>The rest point chosen by <see cref="ToRest"/>.</summary>
    public SimPoint? SitPoint
    {
        get => _sitPoint;
        set => _sitPoint = value;
    }

    /// <summary>Target of the walk-to-a-point state.</summary>
    public Vector3 DestinationPoint
    {
        get => _destinationPoint;
        set => _destinationPoint = value;
    }

    public Transform? HeadPoint => _headPoint;

    public Transform? ActorBody => _actorBody;

    protected override void OnCreate()
    {
        _actorBody = Transform.Find("model");
        if (_hand is null && !CompanyManager.Is3D && Utilities.GetChild(Transform, "hand") is { } hand)
            _hand = hand.GetComponent<SpriteRenderer>();
        StaffAnimator = SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        if (StaffAnimator is null)
            GameLogger.LogError("not Animator at " + Name);
        _headPoint ??= Transform.Find("HeadPoint");
        StateMachine = SceneObject.AddComponent<StaffStateMachine>();
        EnStaffType = StaffTypeEnum.Programmer;
    }

    protected override void OnDestroy()
    {
        ReleaseSitPoint();
        ReleaseWalkClaims();
    }

    /// <summary>
    /// The facing for a walk along the screen-plane direction <paramref name="look"/>: the isometric grid's
    /// axes (63.43495 degrees = atan 2 from straight down) map to model turns of 45, 135 and 180 degrees.
    /// </summary>
    public Quaternion LookAt(Vector2 look)
    {
        var a = Vectors.Angle(s_lookDown, look);
        float y;
        if (a <= 63.43495f)
            y = a * 0.7093881f;
        else if (a <= 116.565f)
            y = 45f + (a - 63.43495f) * 1.6939566f;
        else
            y = 135f + (a - 116.565f) * 0.7093876f;
        if (look.X > 0f)
            y = -y;
        return s_lookBase * Rotations.AngleAxis(y, Vector3.UnitY);
    }

    public Quaternion LookAt(float x, float y) => LookAt(new Vector2(x, y));

    public void SetOrder(int order)
    {
        if (_actor is not null)
            _actor.sortingOrder = order;
        if (_ice is not null)
            _ice.sortingOrder = order + 1;
        if (_hand is not null)
            _hand.sortingOrder = order + 10;
        if (_fireEffect is not null)
            _fireEffect.sortingOrder = order - 1;
    }

    public void SetHand(float z)
    {
        if (_hand is null)
            return;
        var t = _hand.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, p.Y, -z);
    }

    public void MoveDir(Vector3 pos) => Transform.Position += pos;

    /// <summary>Mirrors the body by turning it half round about its vertical axis.</summary>
    public void SetReverse(bool reverse)
    {
        if (_actorBody is not null)
            _actorBody.LocalEulerAngles = reverse ? new Vector3(0f, 180f, 0f) : Vector3.Zero;
    }

    public void SetHighLight(bool show) => Transform.LocalScale = new Vector3(show ? 1.05f : 1f);

    /// <summary>Keeps the speech bubble upright whatever the body's facing.</summary>
    public void UpdateDirQuaternion()
    {
        if (_talkObj is { IsAlive: true })
            _talkObj.Transform.EulerAnglesWorld = Vector3.Zero;
    }
}
