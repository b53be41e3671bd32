/*
 * Binds the native C functions through source-generated P/Invoke, with scalars as double because
 * the library is the double-precision build. OdeRuntime makes the first calls, initialising the
 * engine and the data of each thread; only then may the others run. PhysicsWorld creates a world,
 * two spaces and a contact group, then in each step collides the spaces, adds contact joints,
 * steps the world and empties the group. Handles are raw pointers without owners, so whoever
 * creates one must destroy it once and then drop it.
 */
using System.Runtime.InteropServices;

namespace Vessa.Ode;

/// <summary>
/// The calls of the Open Dynamics Engine (Debian's libode8, built with double precision) that the physics
/// world uses. Handles are plain pointers; every call is made from the thread that steps the world.
/// </summary>
internal static unsafe partial class OdeNative
{
    /// <summary>
    /// A constant because attribute arguments need one; OdeRuntime also compares its own library
    /// name with it before binding anything.
    /// </summary>
    public const string Library = "libode.so.8";

    // Surface modes of a contact.
    public const int ContactSoftCfm = 0x010;
    /// <summary>
    /// Makes Mu a coefficient scaled by the normal force. Without it the engine takes Mu as a plain
    /// force limit, and 0.6 would hardly hold anything.
    /// </summary>
    public const int ContactApprox1 = 0x7000;

    /// <summary>
    /// All bits set, which asks for each kind of per-thread data the engine knows.
    /// </summary>
    public const uint AllocateAll = ~0u;

    /// <summary>
    /// Returns zero on failure, which OdeRuntime turns into its failure text.
    /// </summary>
    [LibraryImport(Library)] public static partial int dInitODE2(uint flags);
    [LibraryImport(Library)] public static partial int dAllocateODEDataForThread(uint flags);
    [LibraryImport(Library)] public static partial IntPtr dGetConfiguration();

    [LibraryImport(Library)] public static partial IntPtr dWorldCreate();
    [LibraryImport(Library)] public static partial void dWorldDestroy(IntPtr world);
    [LibraryImport(Library)] public static partial void dWorldSetGravity(IntPtr world, double x, double y, double z);
    /// <summary>
    /// Contact joints must be in place before this call, as the solver only sees joints that exist
    /// when it runs.
    /// </summary>
    [LibraryImport(Library)] public static partial int dWorldQuickStep(IntPtr world, double stepSize);
    [LibraryImport(Library)] public static partial void dWorldSetQuickStepNumIterations(IntPtr world, int iterations);
    [LibraryImport(Library)] public static partial void dWorldSetContactSurfaceLayer(IntPtr world, double depth);
    [LibraryImport(Library)] public static partial void dWorldSetContactMaxCorrectingVel(IntPtr world, double velocity);

    [LibraryImport(Library)] public static partial IntPtr dHashSpaceCreate(IntPtr parent);
    [LibraryImport(Library)] public static partial void dSpaceDestroy(IntPtr space);
    /// <summary>
    /// Runs the callback before returning, once for each pair whose bounds overlap; whether they
    /// really touch is left to dCollide.
    /// </summary>
    [LibraryImport(Library)] public static partial void dSpaceCollide(IntPtr space, IntPtr data, delegate* unmanaged<IntPtr, IntPtr, IntPtr, void> callback);
    /// <summary>
    /// Tests the geoms of one space against those of the other, not those within either.
    /// </summary>
    [LibraryImport(Library)] public static partial void dSpaceCollide2(IntPtr geom1, IntPtr geom2, IntPtr data, delegate* unmanaged<IntPtr, IntPtr, IntPtr, void> callback);
    /// <summary>
    /// The low bits of flags cap the contacts written, and skip is the byte distance between them,
    /// so OdeContactGeom must match the native size.
    /// </summary>
    [LibraryImport(Library)] public static partial int dCollide(IntPtr geom1, IntPtr geom2, int flags, OdeContactGeom* contacts, int skip);

    [LibraryImport(Library)] public static partial IntPtr dJointGroupCreate(int maxSize);
    [LibraryImport(Library)] public static partial void dJointGroupDestroy(IntPtr group);
    [LibraryImport(Library)] public static partial void dJointGroupEmpty(IntPtr group);
    [LibraryImport(Library)] public static partial IntPtr dJointCreateContact(IntPtr world, IntPtr group, OdeContact* contact);
    /// <summary>
    /// A zero body stands for the immovable surroundings.
    /// </summary>
    [LibraryImport(Library)] public static partial void dJointAttach(IntPtr joint, IntPtr body1, IntPtr body2);

    [LibraryImport(Library)] public static partial IntPtr dBodyCreate(IntPtr world);
    [LibraryImport(Library)] public static partial void dBodyDestroy(IntPtr body);
    [LibraryImport(Library)] public static partial void dBodySetPosition(IntPtr body, double x, double y, double z);
    /// <summary>
    /// Takes w, x, y, z, whereas System.Numerics keeps W last; callers must reorder.
    /// </summary>
    [LibraryImport(Library)] public static partial void dBodySetQuaternion(IntPtr body, double* q);
    /// <summary>
    /// Points into the engine's own memory, so read it before the body changes or is destroyed.
    /// </summary>
    [LibraryImport(Library)] public static partial double* dBodyGetPosition(IntPtr body);
    [LibraryImport(Library)] public static partial double* dBodyGetQuaternion(IntPtr body);
    [LibraryImport(Library)] public static partial void dBodySetLinearVel(IntPtr body, double x, double y, double z);
    [LibraryImport(Library)] public static partial void dBodySetAngularVel(IntPtr body, double x, double y, double z);
    [LibraryImport(Library)] public static partial double* dBodyGetLinearVel(IntPtr body);
    [LibraryImport(Library)] public static partial double* dBodyGetAngularVel(IntPtr body);
    [LibraryImport(Library)] public static partial void dBodySetMass(IntPtr body, OdeMass* mass);
    [LibraryImport(Library)] public static partial void dBodyAddForce(IntPtr body, double x, double y, double z);
    [LibraryImport(Library)] public static partial void dBodyAddTorque(IntPtr body, double x, double y, double z);
    [LibraryImport(Library)] public static partial void dBodySetKinematic(IntPtr body);
    [LibraryImport(Library)] public static partial void dBodySetDynamic(IntPtr body);
    [LibraryImport(Library)] public static partial void dBodySetGravityMode(IntPtr body, int mode);
    [LibraryImport(Library)] public static partial void dBodySetLinearDamping(IntPtr body, double scale);
    [LibraryImport(Library)] public static partial void dBodySetAngularDamping(IntPtr body, double scale);
    [LibraryImport(Library)] public static partial void dBodySetMaxAngularSpeed(IntPtr body, double maxSpeed);
    [LibraryImport(Library)] public static partial void dBodySetAutoDisableFlag(IntPtr body, int flag);
    [LibraryImport(Library)] public static partial void dBodyEnable(IntPtr body);

    [LibraryImport(Library)] public static partial void dMassSetBoxTotal(OdeMass* mass, double total, double lx, double ly, double lz);
    [LibraryImport(Library)] public static partial void dMassSetSphereTotal(OdeMass* mass, double total, double radius);

    [LibraryImport(Library)] public static partial IntPtr dCreateBox(IntPtr space, double lx, double ly, double lz);
    [LibraryImport(Library)] public static partial IntPtr dCreateSphere(IntPtr space, double radius);
    [LibraryImport(Library)] public static partial IntPtr dCreateTriMesh(IntPtr space, IntPtr data, IntPtr callback, IntPtr arrayCallback, IntPtr rayCallback);
    [LibraryImport(Library)] public static partial IntPtr dGeomTriMeshDataCreate();
    [LibraryImport(Library)] public static partial void dGeomTriMeshDataDestroy(IntPtr data);
    /// <summary>
    /// Keeps the pointers instead of copying, so both buffers must stay fixed in memory while the
    /// data is in use. Strides are in bytes, and indexCount counts indices, not triangles.
    /// </summary>
    [LibraryImport(Library)] public static partial void dGeomTriMeshDataBuildSingle(IntPtr data, void* vertices, int vertexStride, int vertexCount, void* indices, int indexCount, int triangleStride);
    [LibraryImport(Library)] public static partial void dGeomDestroy(IntPtr geom);
    [LibraryImport(Library)] public static partial void dGeomSetData(IntPtr geom, IntPtr data);
    [LibraryImport(Library)] public static partial IntPtr dGeomGetData(IntPtr geom);
    [LibraryImport(Library)] public static partial void dGeomSetBody(IntPtr geom, IntPtr body);
    [LibraryImport(Library)] public static partial IntPtr dGeomGetBody(IntPtr geom);
    [LibraryImport(Library)] public static partial void dGeomSetPosition(IntPtr geom, double x, double y, double z);
    [LibraryImport(Library)] public static partial void dGeomSetQuaternion(IntPtr geom, double* q);
    /// <summary>
    /// Needs a geom that already has a body, so dGeomSetBody comes first.
    /// </summary>
    [LibraryImport(Library)] public static partial void dGeomSetOffsetPosition(IntPtr geom, double x, double y, double z);
    [LibraryImport(Library)] public static partial void dGeomSetOffsetQuaternion(IntPtr geom, double* q);
}
