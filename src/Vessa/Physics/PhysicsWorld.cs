/*
 * Mirrors managed colliders and rigidbodies as native geoms and bodies, and turns their contacts
 * into messages. Adding or removing marks the attachments dirty, and the next Step rebuilds what
 * changed before it pushes poses, collides, solves, pulls poses back and delivers. A collider is
 * known to the engine by its slot, which is stored in its geom and also keys the touching pairs.
 * Two dictionaries hold the pairs of this step and the last, and comparing them gives enter, stay
 * and exit. Cached values on the bodies and colliders show what the engine was last told, so
 * unchanged state is not sent again.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vessa.Ode;

namespace Vessa;

/// <summary>
/// The physics world on the Open Dynamics Engine: a body per enabled <see cref="Rigidbody"/>, a shape per
/// enabled collider (on its body, or static), stepped on the engine's fixed step. Each step pushes moved
/// transforms and pending moves into the engine, finds contacts (bodies against each other and against the
/// static shapes; static shapes never against each other), steps, writes the bodies' poses back to their
/// transforms, and then sends the contact and trigger messages on the calling (main) thread. Lists and
/// maps are kept, so a warm step allocates nothing.
/// </summary>
internal sealed unsafe class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Caps the contacts for a pair and sizes the stack buffer in Near; the two must agree, or the
    /// engine would write past the buffer.
    /// </summary>
    private const int MaxContacts = 8;
    private const double Friction = 0.6;

    /// <summary>
    /// The native callback is static and is given no managed reference, so Collide puts its
    /// instance here while the engine calls back.
    /// </summary>
    private static PhysicsWorld? s_colliding;

    private readonly IntPtr _world;
    private readonly IntPtr _bodySpace;
    private readonly IntPtr _staticSpace;
    private readonly IntPtr _contactGroup;
    /// <summary>
    /// Indexed by Collider.Slot. A null entry is a freed slot whose index waits in _freeSlots, so
    /// the other slots keep their numbers.
    /// </summary>
    private readonly List<Collider?> _slots = [];
    private readonly Stack<int> _freeSlots = new();
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<ContactMessage> _messages = [];
    /// <summary>
    /// Kept apart from _messages because a handler may remove a collider while Deliver is still
    /// walking that list.
    /// </summary>
    private readonly List<ContactMessage> _pendingExits = [];
    private readonly List<long> _goneKeys = [];
    private Dictionary<long, ContactPair> _touching = [];
    /// <summary>
    /// The pairs of the last finished step; RemoveCollider edits this one, and Deliver compares
    /// against it.
    /// </summary>
    private Dictionary<long, ContactPair> _touchedBefore = [];
    /// <summary>
    /// Set whenever a collider or body joins or a body leaves, since any of these can change which
    /// body a shape belongs to.
    /// </summary>
    private bool _attachmentsDirty = true;
    /// <summary>
    /// NaN equals nothing, itself included, so the first step always sends gravity.
    /// </summary>
    private Vector3 _appliedGravity = new(float.NaN);
    private float _stepSeconds;

    private PhysicsWorld()
    {
        _world = OdeNative.dWorldCreate();
        _bodySpace = OdeNative.dHashSpaceCreate(IntPtr.Zero);
        _staticSpace = OdeNative.dHashSpaceCreate(IntPtr.Zero);
        _contactGroup = OdeNative.dJointGroupCreate(0);
        OdeNative.dWorldSetQuickStepNumIterations(_world, 20);
        // Lets shapes sink in by 0.001 before they are pushed out, so resting contacts don't
        // flicker between touching and apart.
        OdeNative.dWorldSetContactSurfaceLayer(_world, 0.001);
        // Limits the speed at which overlapping shapes are driven apart; a deep overlap would
        // otherwise throw them away.
        OdeNative.dWorldSetContactMaxCorrectingVel(_world, 10);
    }

    /// <summary>A new world, or null (with the reason) when the engine library can't be used.</summary>
    public static PhysicsWorld? TryCreate(out string failure) => OdeRuntime.TryStart(out failure) ? new PhysicsWorld() : null;

    /// <summary>
    /// Only hands out a slot; the geom is made by Attach in the next step, when the body above the
    /// collider is known.
    /// </summary>
    public void AddCollider(Collider collider)
    {
        if (collider.Slot >= 0)
            return;
        // Reuses a freed slot before growing: with three slots and slot 1 free, the collider gets
        // 1; with none free it gets 3 and is appended.
        collider.Slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _slots.Count;
        if (collider.Slot == _slots.Count)
            _slots.Add(collider);
        else
            _slots[collider.Slot] = collider;
        _attachmentsDirty = true;
    }

    /// <summary>Takes the collider's shape out; whatever it touched is told of the exit after the next step.</summary>
    public void RemoveCollider(Collider collider)
    {
        if (collider.Slot < 0)
            return;
        DestroyGeom(collider);
        _goneKeys.Clear();
        foreach (var (key, pair) in _touchedBefore)
        {
            if (pair.A == collider || pair.B == collider)
                _goneKeys.Add(key);
        }
        // The pairs must go before the slot is freed. A later collider in the same slot would
        // build the same key, and its first contact would pass for a stay.
        foreach (var key in _goneKeys)
        {
            var pair = _touchedBefore[key];
            var survivor = pair.A == collider ? pair.B : pair.A;
            // Only the survivor is told, with empty contact values because no contact was computed
            // for the exit.
            _pendingExits.Add(new ContactMessage(survivor, collider, ContactKind.Exit, pair.Trigger, default, default, default));
            _touchedBefore.Remove(key);
        }
        _slots[collider.Slot] = null;
        _freeSlots.Push(collider.Slot);
        collider.Slot = -1;
    }

    public void AddBody(Rigidbody rb)
    {
        if (rb.Body != IntPtr.Zero)
            return;
        rb.Body = OdeNative.dBodyCreate(_world);
        // Keeps the engine from putting the body to sleep once it comes to rest.
        OdeNative.dBodySetAutoDisableFlag(rb.Body, 0);
        // NaN differs from any mass and -1 from any flag set (0 to 7), so ApplySettings sends both
        // in the next step.
        rb.AppliedMass = float.NaN;
        rb.AppliedFlags = -1;
        PlaceBody(rb);
        var v = rb.StoredVelocity;
        var w = rb.StoredAngularVelocity;
        OdeNative.dBodySetLinearVel(rb.Body, v.X, v.Y, v.Z);
        OdeNative.dBodySetAngularVel(rb.Body, w.X, w.Y, w.Z);
        _bodies.Add(rb);
        _attachmentsDirty = true;
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (rb.Body == IntPtr.Zero)
            return;
        // Its shapes become static until the next step finds them another body.
        foreach (var c in _slots)
        {
            if (c is not null && c.GeomBody == rb)
                DestroyGeom(c);
        }
        // Read while the native body still exists and assigned again once the handle is zero, so
        // the speeds outlive the engine body.
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        OdeNative.dBodyDestroy(rb.Body);
        rb.Body = IntPtr.Zero;
        rb.Velocity = v;
        rb.AngularVelocity = w;
        // A move or turn not yet carried out is dropped with the body.
        rb.HasMove = rb.HasTurn = false;
        _bodies.Remove(rb);
        _attachmentsDirty = true;
    }

    /// <summary>Puts the body where its transform is, at once.</summary>
    public void PlaceBody(Rigidbody rb)
    {
        if (rb.Body == IntPtr.Zero)
            return;
        var t = rb.Transform;
        SetBodyPose(rb.Body, t.Position, t.Rotation);
        // Recorded so that PushBodies doesn't see the same pose as a change and set it again.
        rb.WrittenPosition = t.Position;
        rb.WrittenRotation = t.Rotation;
    }

    /// <summary>One step of <paramref name="seconds"/>, then its messages.</summary>
    public void Step(float seconds)
    {
        _stepSeconds = seconds;
        // Comes first because the pushes and the collision pass work on the geoms made here.
        if (_attachmentsDirty)
            Attach();
        ApplyGravity();
        PushBodies(seconds);
        PushShapes();
        Collide();
        OdeNative.dWorldQuickStep(_world, seconds);
        // Contact joints hold for one step only; left in the group they would go on acting after
        // the shapes have parted.
        OdeNative.dJointGroupEmpty(_contactGroup);
        PullBodies();
        // Last, so that handlers see the new poses and can add or remove objects without
        // disturbing a running step.
        Deliver();
    }

    /// <summary>
    /// Shapes go before the spaces that hold them, and the world goes last. Slots and handles are
    /// reset so the same components can join a new world.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in _slots)
        {
            if (c is not null)
            {
                DestroyGeom(c);
                c.Slot = -1;
            }
        }
        _slots.Clear();
        // Only the handles are cleared here; the native bodies are destroyed along with the world.
        foreach (var rb in _bodies)
            rb.Body = IntPtr.Zero;
        _bodies.Clear();
        OdeNative.dJointGroupDestroy(_contactGroup);
        OdeNative.dSpaceDestroy(_bodySpace);
        OdeNative.dSpaceDestroy(_staticSpace);
        OdeNative.dWorldDestroy(_world);
    }

    private void ApplyGravity()
    {
        var g = Physics.Gravity;
        if (g == _appliedGravity)
            return;
        _appliedGravity = g;
        OdeNative.dWorldSetGravity(_world, g.X, g.Y, g.Z);
    }

    /// <summary>Gives every collider the shape and the body it should have now.</summary>
    private void Attach()
    {
        _attachmentsDirty = false;
        foreach (var c in _slots)
        {
            if (c is null)
                continue;
            var body = Physics.BodyOf(c);
            // A collider that yielded no geom before is tried again each time, as its handle is
            // still zero.
            if (c.Geom == IntPtr.Zero || c.GeomBody != body)
                MakeGeom(c, body);
        }
        // Forces SetMass to run again, since the inertia depends on which collider the body's
        // object now has.
        foreach (var rb in _bodies)
            rb.AppliedMass = float.NaN;
    }

    private void MakeGeom(Collider c, Rigidbody? body)
    {
        DestroyGeom(c);
        // The choice of space is what keeps static shapes from being tested against each other:
        // Collide never runs the static space against itself.
        var space = body is null ? _staticSpace : _bodySpace;
        var scale = c.Transform.LossyScale;
        c.Geom = c.CreateGeom(space, scale);
        if (c.Geom == IntPtr.Zero)
            return; // nothing to collide with, such as a mesh collider without a mesh
        // Stored as slot plus one, so that zero, the value of a geom without data, can't be
        // mistaken for slot 0.
        OdeNative.dGeomSetData(c.Geom, (IntPtr)(c.Slot + 1));
        c.GeomBody = body;
        if (body is not null)
        {
            OdeNative.dGeomSetBody(c.Geom, body.Body);
            // Forced because the cached pose belongs to the previous geom; if it happened to
            // match, the new one would be left without its offset.
            SetOffset(c, body, force: true);
        }
        else
        {
            SetStaticPose(c, force: true);
        }
    }

    /// <summary>
    /// Also called for a collider without a geom. The geom goes before its data is released, so
    /// that no live shape outlasts what it was built from.
    /// </summary>
    private static void DestroyGeom(Collider c)
    {
        if (c.Geom != IntPtr.Zero)
            OdeNative.dGeomDestroy(c.Geom);
        c.ReleaseGeomData();
        c.Geom = IntPtr.Zero;
        c.GeomBody = null;
    }

    /// <summary>
    /// The order matters: settings first, then a changed transform, then the requested turn and
    /// move, which therefore win over the transform, and last the frozen axes.
    /// </summary>
    private void PushBodies(float seconds)
    {
        var wxyz = stackalloc double[4];
        foreach (var rb in _bodies)
        {
            ApplySettings(rb, seconds);
            var t = rb.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            // Compared with the pose last exchanged with the engine, so a difference means that
            // other code moved the transform.
            if (position != rb.WrittenPosition || rotation != rb.WrittenRotation)
            {
                SetBodyPose(rb.Body, position, rotation);
                rb.WrittenPosition = position;
                rb.WrittenRotation = rotation;
            }
            if (rb.HasTurn)
            {
                rb.HasTurn = false;
                var q = rb.TurnTarget;
                (wxyz[0], wxyz[1], wxyz[2], wxyz[3]) = (q.W, q.X, q.Y, q.Z);
                OdeNative.dBodySetQuaternion(rb.Body, wxyz);
            }
            // A kinematic body gets a velocity that covers the distance in one step: 0.1 units in
            // 0.02 seconds gives 5 units per second. The step length must therefore not be zero.
            // Any other body is placed at the target at once.
            if (rb.HasMove)
            {
                rb.HasMove = false;
                var to = rb.MoveTarget;
                if (rb.isKinematic)
                {
                    // Travels there during the step, so that what it meets is pushed, not overlapped.
                    var v = (to - rb.Position) / seconds;
                    OdeNative.dBodySetLinearVel(rb.Body, v.X, v.Y, v.Z);
                    rb.HasMove = true; // the velocity is put back after the step
                }
                else
                {
                    OdeNative.dBodySetPosition(rb.Body, to.X, to.Y, to.Z);
                }
            }
            // Done before the solver so that it starts without speed on frozen axes; PullBodies
            // does it again for what the solver added.
            FreezeVelocities(rb);
        }
    }

    private static void ApplySettings(Rigidbody rb, float seconds)
    {
        // Packs the settings into one number for a cheap comparison: kinematic, no gravity and all
        // rotation frozen gives 1 + 4 = 5. Bit 4 needs all three rotation axes; fewer are left to
        // FreezeVelocities.
        var flags = (rb.isKinematic ? 1 : 0) | (rb.useGravity ? 2 : 0) | ((rb.constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation ? 4 : 0);
        if (flags != rb.AppliedFlags)
        {
            rb.AppliedFlags = flags;
            if (rb.isKinematic)
                OdeNative.dBodySetKinematic(rb.Body);
            else
                OdeNative.dBodySetDynamic(rb.Body);
            OdeNative.dBodySetGravityMode(rb.Body, rb.useGravity ? 1 : 0);
            // A body that may not turn at all gets no angular speed from the solver.
            OdeNative.dBodySetMaxAngularSpeed(rb.Body, (flags & 4) != 0 ? 0 : double.PositiveInfinity);
            rb.AppliedMass = float.NaN;
        }
        // A kinematic body is skipped; the flag change on becoming dynamic resets AppliedMass to
        // NaN, so its mass is sent then.
        if (rb.AppliedMass != rb.mass && !rb.isKinematic)
        {
            rb.AppliedMass = rb.mass;
            SetMass(rb);
        }
        // Damping is a share of the speed taken per step, so drag is scaled by the step length:
        // drag 0.5 at 0.02 seconds gives 0.01. The clamp keeps large drag from reversing the
        // motion.
        OdeNative.dBodySetLinearDamping(rb.Body, Math.Clamp(rb.drag * seconds, 0f, 1f));
        OdeNative.dBodySetAngularDamping(rb.Body, Math.Clamp(rb.angularDrag * seconds, 0f, 1f));
    }

    /// <summary>
    /// Spreads the mass over the first enabled, non-trigger box or sphere on the body's own object.
    /// Colliders on child objects don't count here, though they still collide.
    /// </summary>
    private static void SetMass(Rigidbody rb)
    {
        OdeMass m;
        var total = rb.SafeMass;
        var scale = rb.Transform.LossyScale;
        Collider? shape = null;
        foreach (var c in rb.SceneObject.Components)
        {
            if (c is Collider { isTrigger: false } collider and (BoxCollider or SphereCollider) && collider.IsActiveAndEnabled)
            {
                shape = collider;
                break;
            }
        }
        if (shape is SphereCollider sphere)
        {
            OdeNative.dMassSetSphereTotal(&m, total, sphere.WorldRadius(scale));
        }
        else
        {
            // Without such a shape, as with only a mesh collider, the inertia is that of a box
            // with sides of 1.
            var lengths = shape is BoxCollider box ? box.Lengths(scale) : Vector3.One;
            OdeNative.dMassSetBoxTotal(&m, total, lengths.X, lengths.Y, lengths.Z);
        }
        OdeNative.dBodySetMass(rb.Body, &m);
    }

    /// <summary>
    /// One pass over the shapes, after the bodies are placed: a changed shape is made again, a static one
    /// follows its transform, and one below its body's object keeps its place on that body.
    /// </summary>
    private void PushShapes()
    {
        foreach (var c in _slots)
        {
            if (c is null)
                continue;
            // MakeGeom also sets the pose, so a rebuilt shape needs nothing more in this pass.
            if (c.ShapeChanged(c.Transform.LossyScale))
            {
                // Asked again: a shape that had none yet (a mesh collider before its mesh) has no body on record.
                MakeGeom(c, Physics.BodyOf(c));
                continue;
            }
            if (c.Geom == IntPtr.Zero)
                continue;
            // A shape on the body's own object is passed over, because it moves with the body and
            // its offset was set when it was made.
            if (c.GeomBody is null)
                SetStaticPose(c, force: false);
            else if (c.SceneObject != c.GeomBody.SceneObject)
                SetOffset(c, c.GeomBody, force: false);
        }
    }

    private void Collide()
    {
        s_colliding = this;
        try
        {
            // The first call pairs body shapes with each other, the second pairs them with static
            // ones.
            OdeNative.dSpaceCollide(_bodySpace, IntPtr.Zero, &NearCallback);
            OdeNative.dSpaceCollide2(_bodySpace, _staticSpace, IntPtr.Zero, &NearCallback);
        }
        finally
        {
            s_colliding = null;
        }
    }

    [UnmanagedCallersOnly]
    private static void NearCallback(IntPtr data, IntPtr geom1, IntPtr geom2)
    {
        // Nothing may be thrown back into the engine.
        try
        {
            s_colliding?.Near(geom1, geom2);
        }
        catch (Exception e)
        {
            EngineConsole.Error($"Physics: a contact could not be handled: {e}");
        }
    }

    /// <summary>
    /// Turns a candidate pair into contact joints for the solver and one record for the messages; a
    /// pair that doesn't really touch leaves neither.
    /// </summary>
    private void Near(IntPtr geom1, IntPtr geom2)
    {
        var a = ColliderOf(geom1);
        var b = ColliderOf(geom2);
        if (a is null || b is null || a.GeomBody == b.GeomBody)
            return; // parts of one body, or two static shapes
        var trigger = a.isTrigger || b.isTrigger;
        var contacts = stackalloc OdeContactGeom[MaxContacts];
        // A trigger only needs to know that the shapes touch, so one contact is enough.
        var count = OdeNative.dCollide(geom1, geom2, trigger ? 1 : MaxContacts, contacts, sizeof(OdeContactGeom));
        if (count <= 0)
            return;
        var bodyA = a.GeomBody;
        var bodyB = b.GeomBody;
        // Joints need at least one body that can be pushed. Two kinematic bodies, or a kinematic
        // one and a static shape, get none but are still recorded below, so their messages are
        // sent.
        if (!trigger && (bodyA is { isKinematic: false } || bodyB is { isKinematic: false }))
        {
            for (var i = 0; i < count; i++)
            {
                OdeContact contact = default;
                contact.Surface.Mode = OdeNative.ContactApprox1;
                contact.Surface.Mu = Friction;
                contact.Geom = contacts[i];
                var joint = OdeNative.dJointCreateContact(_world, _contactGroup, &contact);
                // A static shape has no body and passes zero, which joins the contact to the fixed
                // surroundings.
                OdeNative.dJointAttach(joint, bodyA?.Body ?? IntPtr.Zero, bodyB?.Body ?? IntPtr.Zero);
            }
        }
        // Messages carry the first contact only, along with the velocities from before the solver
        // runs; a static side counts as standing still.
        var first = contacts[0];
        var relative = (bodyA?.Velocity ?? Vector3.Zero) - (bodyB?.Velocity ?? Vector3.Zero);
        var point = new Vector3((float)first.PosX, (float)first.PosY, (float)first.PosZ);
        var normal = new Vector3((float)first.NormalX, (float)first.NormalY, (float)first.NormalZ);
        // The collider that joined the world first hears of the pair first.
        var pair = a.Slot < b.Slot
            ? new ContactPair(a, b, trigger, point, normal, relative)
            : new ContactPair(b, a, trigger, point, -normal, -relative);
        // The slots come in callback order, which need not be the same each step, so Key has to
        // give one result for both orders.
        _touching[ContactPair.Key(a.Slot, b.Slot)] = pair;
    }

    private Collider? ColliderOf(IntPtr geom)
    {
        // Missing data of 0 becomes slot -1, which as an unsigned number exceeds any count, so a
        // single comparison rejects it and anything past the end.
        var slot = (int)OdeNative.dGeomGetData(geom) - 1;
        return (uint)slot < (uint)_slots.Count ? _slots[slot] : null;
    }

    private void PullBodies()
    {
        foreach (var rb in _bodies)
        {
            // Still set only for kinematic moves, since PushBodies clears it for the others.
            if (rb.HasMove)
            {
                // A kinematic move is done: it keeps the velocity it was given, not the one of the move.
                rb.HasMove = false;
                var v = rb.StoredVelocity;
                OdeNative.dBodySetLinearVel(rb.Body, v.X, v.Y, v.Z);
            }
            var position = Rigidbody.Read(OdeNative.dBodyGetPosition(rb.Body));
            var frozen = rb.constraints;
            // Frozen axes go back to their value before the step. With only Y frozen, a body that
            // went from (0, 1, 0) to (0.2, 0.9, 0) ends at (0.2, 1, 0), and the engine is given
            // the same.
            if ((frozen & RigidbodyConstraints.FreezePosition) != 0)
            {
                var was = rb.WrittenPosition;
                if ((frozen & RigidbodyConstraints.FreezePositionX) != 0) position.X = was.X;
                if ((frozen & RigidbodyConstraints.FreezePositionY) != 0) position.Y = was.Y;
                if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0) position.Z = was.Z;
                OdeNative.dBodySetPosition(rb.Body, position.X, position.Y, position.Z);
            }
            FreezeVelocities(rb);
            var rotation = Rigidbody.ReadRotation(OdeNative.dBodyGetQuaternion(rb.Body));
            var t = rb.Transform;
            t.Position = position;
            t.Rotation = rotation;
            // What the transform reads back, so that a step without changes isn't taken for a teleport.
            rb.WrittenPosition = t.Position;
            rb.WrittenRotation = t.Rotation;
        }
    }

    private static void FreezeVelocities(Rigidbody rb)
    {
        var frozen = rb.constraints;
        // A kinematic body keeps its velocity, which is what carries it to its move target.
        if (frozen == RigidbodyConstraints.None || rb.isKinematic)
            return;
        var v = Rigidbody.Read(OdeNative.dBodyGetLinearVel(rb.Body));
        var w = Rigidbody.Read(OdeNative.dBodyGetAngularVel(rb.Body));
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        if ((frozen & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((frozen & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((frozen & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        OdeNative.dBodySetLinearVel(rb.Body, v.X, v.Y, v.Z);
        OdeNative.dBodySetAngularVel(rb.Body, w.X, w.Y, w.Z);
    }

    /// <summary>Turns this step's touching pairs into messages, then sends them; handlers may add and remove anything.</summary>
    private void Deliver()
    {
        _messages.Clear();
        // Exits of removed colliders go out ahead of this step's own messages.
        _messages.AddRange(_pendingExits);
        _pendingExits.Clear();
        foreach (var (key, pair) in _touching)
        {
            var kind = _touchedBefore.ContainsKey(key) ? ContactKind.Stay : ContactKind.Enter;
            AddBothSides(pair, kind);
        }
        foreach (var (key, pair) in _touchedBefore)
        {
            // A pair that has parted has no contact any more, so its exit carries zero values
            // instead of old ones.
            if (!_touching.ContainsKey(key))
                AddBothSides(pair with { Point = default, Normal = default, RelativeVelocity = default }, ContactKind.Exit);
        }
        (_touchedBefore, _touching) = (_touching, _touchedBefore);
        // This step's pairs are now the previous ones and the other map is emptied for reuse. It
        // happens before sending, so a handler that removes a collider finds its current pairs in
        // _touchedBefore.
        _touching.Clear();

        foreach (var m in _messages)
        {
            // A collider taken out by an earlier handler sends and gets nothing more; its exits come next step.
            if (m.Receiver.Slot < 0 || (m.Kind != ContactKind.Exit && m.Other.Slot < 0))
                continue;
            Send(m, m.Receiver.SceneObject);
            // Read after the first send, as that handler may have removed the body. A collider on
            // a child object thus also reports to the object that carries the body.
            var body = m.Receiver.GeomBody;
            if (body is not null && body.IsAlive && body.SceneObject != m.Receiver.SceneObject)
                Send(m, body.SceneObject);
        }
    }

    /// <summary>
    /// Each side sees the contact from its own point of view: a normal of (0, 1, 0) for A is (0,
    /// -1, 0) for B, and the relative velocity turns round too.
    /// </summary>
    private void AddBothSides(in ContactPair pair, ContactKind kind)
    {
        _messages.Add(new ContactMessage(pair.A, pair.B, kind, pair.Trigger, pair.Point, pair.Normal, pair.RelativeVelocity));
        _messages.Add(new ContactMessage(pair.B, pair.A, kind, pair.Trigger, pair.Point, -pair.Normal, -pair.RelativeVelocity));
    }

    private static void Send(in ContactMessage m, SceneObject to)
    {
        if (!to.IsAlive)
            return;
        var components = to.Components;
        // The count is read anew on each pass because a handler may change the components. An
        // exception is logged per behaviour, so the rest still get the message.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b)
                continue;
            try
            {
                if (m.Trigger)
                    SendTrigger(b, m.Kind, m.Other);
                else
                    SendCollision(b, m.Kind, new Collision(m.Other, m.Other.GeomBody, m.Point, m.Normal, m.RelativeVelocity));
            }
            catch (Exception e)
            {
                EngineConsole.Error($"{b.GetType().Name} on '{b.Name}' threw: {e}");
            }
        }
    }

    private static void SendTrigger(Behaviour b, ContactKind kind, Collider other)
    {
        switch (kind)
        {
            case ContactKind.Enter: b.OnTriggerEnter(other); break;
            case ContactKind.Stay: b.OnTriggerStay(other); break;
            default: b.OnTriggerExit(other); break;
        }
    }

    private static void SendCollision(Behaviour b, ContactKind kind, Collision collision)
    {
        switch (kind)
        {
            case ContactKind.Enter: b.OnCollisionEnter(collision); break;
            case ContactKind.Stay: b.OnCollisionStay(collision); break;
            default: b.OnCollisionExit(collision); break;
        }
    }

    private static void SetBodyPose(IntPtr body, Vector3 position, Quaternion rotation)
    {
        OdeNative.dBodySetPosition(body, position.X, position.Y, position.Z);
        // The engine wants w first, unlike the constructor order of Quaternion.
        var q = stackalloc double[4] { rotation.W, rotation.X, rotation.Y, rotation.Z };
        OdeNative.dBodySetQuaternion(body, q);
    }

    /// <summary>Where a body's shape sits on it: the collider's centre and rotation relative to the body's object.</summary>
    private static void SetOffset(Collider c, Rigidbody body, bool force)
    {
        var bt = body.Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        // Undoes the body's position and then its rotation: with an unrotated body at (1, 0, 0), a
        // collider centre at (1, 2, 0) in the world gives the offset (0, 2, 0).
        var position = Vector3.Transform(c.Transform.TransformPoint(c.LocalCenter) - bt.Position, inverse);
        // Concatenate applies its first argument first, so this is the collider's world rotation
        // with the body's taken off.
        var rotation = Quaternion.Concatenate(c.Transform.Rotation, inverse);
        if (!force && position == c.GeomPosition && rotation == c.GeomRotation)
            return;
        c.GeomPosition = position;
        c.GeomRotation = rotation;
        OdeNative.dGeomSetOffsetPosition(c.Geom, position.X, position.Y, position.Z);
        var q = stackalloc double[4] { rotation.W, rotation.X, rotation.Y, rotation.Z };
        OdeNative.dGeomSetOffsetQuaternion(c.Geom, q);
    }

    private static void SetStaticPose(Collider c, bool force)
    {
        var t = c.Transform;
        var position = t.TransformPoint(c.LocalCenter);
        var rotation = t.Rotation;
        if (!force && position == c.GeomPosition && rotation == c.GeomRotation)
            return;
        // The same two fields hold a world pose here and a body-relative one in SetOffset, so a
        // shape that changes between the two must be placed with force.
        c.GeomPosition = position;
        c.GeomRotation = rotation;
        OdeNative.dGeomSetPosition(c.Geom, position.X, position.Y, position.Z);
        var q = stackalloc double[4] { rotation.W, rotation.X, rotation.Y, rotation.Z };
        OdeNative.dGeomSetQuaternion(c.Geom, q);
    }
}
