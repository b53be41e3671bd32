/*
 * Lets a mesh's triangles collide in the physics world and be hit by rays. CreateGeom scales the
 * vertices into unmanaged arrays owned here, hands them to ODE and notes the mesh, version and
 * scale; ShapeChanged compares those notes with the present values, and ReleaseGeomData frees the
 * arrays. Raycast reads the live mesh rather than the copy and tests its triangles in local space.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Vessa;

/// <summary>
/// The triangles of <see cref="sharedMesh"/> as a solid surface, moved, turned and scaled with the object.
/// The physics shape is built from a copy of the mesh and built again when the mesh or the scale changes.
/// </summary>
public sealed unsafe class MeshCollider : Collider
{
    public Mesh? sharedMesh;

    private Mesh? _madeMesh;
    private int _madeVersion = -1;
    private Vector3 _madeScale;
    private IntPtr _data;
    private float* _vertices;
    private int* _indices;

    internal override IntPtr CreateGeom(IntPtr space, Vector3 scale)
    {
        // Must come before the pointers are overwritten below, or the previous build's memory
        // would leak.
        ReleaseGeomData();
        // Noted before the mesh check, so a null or empty mesh also counts as built and
        // ShapeChanged stays false until the mesh, version or scale differs.
        _madeMesh = sharedMesh;
        _madeVersion = sharedMesh?.Version ?? -1;
        _madeScale = scale;
        if (sharedMesh is not { IsAlive: true, TriangleCount: > 0 } mesh)
            return IntPtr.Zero;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        // The engine reads the copies for as long as the shape lives.
        _vertices = (float*)NativeMemory.Alloc((nuint)(vertices.Length * 3), sizeof(float));
        _indices = (int*)NativeMemory.Alloc((nuint)triangles.Length, sizeof(int));
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i] * scale;
            _vertices[i * 3] = v.X;
            _vertices[i * 3 + 1] = v.Y;
            _vertices[i * 3 + 2] = v.Z;
        }
        triangles.CopyTo(new Span<int>(_indices, triangles.Length));
        _data = Ode.OdeNative.dGeomTriMeshDataCreate();
        Ode.OdeNative.dGeomTriMeshDataBuildSingle(_data, _vertices, 3 * sizeof(float), vertices.Length, _indices, triangles.Length, 3 * sizeof(int));
        return Ode.OdeNative.dCreateTriMesh(space, _data, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
    }

    internal override bool ShapeChanged(Vector3 scale) =>
        !ReferenceEquals(sharedMesh, _madeMesh) || (sharedMesh?.Version ?? -1) != _madeVersion || scale != _madeScale;

    /// <summary>
    /// Destroys the ODE data before the arrays it was built over. Nulling the fields makes a
    /// repeated call harmless, since NativeMemory.Free accepts null.
    /// </summary>
    internal override void ReleaseGeomData()
    {
        if (_data != IntPtr.Zero)
            Ode.OdeNative.dGeomTriMeshDataDestroy(_data);
        _data = IntPtr.Zero;
        NativeMemory.Free(_vertices);
        NativeMemory.Free(_indices);
        _vertices = null;
        _indices = null;
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (sharedMesh is not { IsAlive: true } mesh || ray.Direction == Vector3.Zero)
            return false;
        var toWorld = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
            return false;
        // The same parameter runs along the ray in both spaces, so distances found locally are world distances.
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]];
            var e1 = vertices[triangles[t + 1]] - a;
            var e2 = vertices[triangles[t + 2]] - a;
            var p = Vector3.Cross(d, e2);
            var det = Vector3.Dot(e1, p);
            // Near zero when the ray runs parallel to the triangle or the triangle has no area;
            // dividing by it would be meaningless.
            if (MathF.Abs(det) < 1e-12f)
                continue;
            var s = o - a;
            var u = Vector3.Dot(s, p) / det;
            if (u < 0f || u > 1f)
                continue;
            var q = Vector3.Cross(s, e1);
            var v = Vector3.Dot(d, q) / det;
            // The hit point is a + u * e1 + v * e2, inside only while u + v is at most 1: u = 0.7
            // with v = 0.5 lies past the far edge.
            if (v < 0f || u + v > 1f)
                continue;
            var distance = Vector3.Dot(e2, q) / det;
            if (distance < 0f || distance > maxDistance || distance >= best)
                continue;
            best = distance;
            var n = Vector3.Cross(e1, e2);
            // Both sides of a triangle can be hit, so winding doesn't matter here.
            bestNormal = Vector3.Dot(n, d) > 0f ? -n : n; // facing the ray
        }
        if (float.IsPositiveInfinity(best))
            return false;
        var normal = Vector3.Normalize(Vector3.TransformNormal(bestNormal, Matrix4x4.Transpose(toLocal)));
        hit = new RaycastHit(this, ray.GetPoint(best), normal, best);
        return true;
    }
}
