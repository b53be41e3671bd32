/*
 * Builds the geometry of road cells by appending to three lists that the caller owns. A piece
 * method picks the walls for the cell's closed sides and leaves open the sides where the road goes
 * on, toward +z (front) or +x (right). Walls and tops go through Face, which places a fresh unit
 * face and hands it to AddMeshTo; the ramp and the hump add their own quads first and then the
 * flat road. Triangle indices are taken from the vertex count, so vertices and texture corners
 * must stay equal in number from call to call.
 */
using System.Numerics;
using Vessa;

namespace CarGame;

/// <summary>
/// The road's pieces, each built from flat faces around a cell centre (x, 0, z) with the size
/// (cell width, slab thickness, cell depth), appended to the road's vertex, triangle and texture lists.
/// </summary>
public static class GroundMesh
{
    /// <summary>How a hump is sampled: its height profile and the number of strips along the cell.</summary>
    public sealed class ArchOption
    {
        public ICurve curve = new ArchCurve();
        /// <summary>
        /// A strip has four corners of its own, so 32 strips add 128 vertices. An even count puts a
        /// strip edge at the middle, where the profile peaks; an odd count cuts the peak off, and
        /// zero adds no strips.
        /// </summary>
        public int subdivision = 32;
    }

    /// <summary>Rises from 0 to 1 at the middle and falls back to 0, each half an eased cubic.</summary>
    public sealed class ArchCurve : ICurve
    {
        public CubicBezier left = new(0f, 0f, 0.95f, 1f);
        public CubicBezier right = new(0f, 0f, 0.95f, 1f);

        /// <summary>
        /// The second half runs its curve backwards: t = 0.25 reads left at 0.5 and t = 0.75 reads
        /// right at 0.5, so equal control points give a symmetric hump.
        /// </summary>
        public float At(float t) => t <= 0.5f ? left.At(2f * t) : right.At(2f * (1f - t));
    }

    /// <summary>
    /// Matches the unit face's corner order: front right, back right, back left, front left.
    /// Reordering either one alone would turn or mirror the texture.
    /// </summary>
    private static readonly Vector2[] FaceUv = [new(1f, 0f), new(1f, 1f), new(0f, 1f), new(0f, 0f)];
    /// <summary>
    /// These turn the up-facing unit face outward. For left and right its x extent becomes the
    /// wall's height, for front and back its z extent does.
    /// </summary>
    private static readonly Quaternion LeftWall = Rotations.Euler(0f, 0f, 90f);
    private static readonly Quaternion RightWall = Rotations.Euler(0f, 0f, -90f);
    private static readonly Quaternion FrontWall = Rotations.Euler(90f, 0f, 0f);
    private static readonly Quaternion BackWall = Rotations.Euler(-90f, 0f, 0f);
    private static readonly Quaternion RampTilt = Rotations.Euler(-20f, 0f, 0f);

    /// <summary>
    /// Open only at the front, where the road leaves toward +z.
    /// </summary>
    public static void StartMesh(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv)
    {
        Top(x, z, size, vertices, triangles, uv);
        Left(x, z, size, vertices, triangles, uv);
        Right(x, z, size, vertices, triangles, uv);
        Back(x, z, size, vertices, triangles, uv);
    }

    public static void ForwardRoadMesh(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv)
    {
        Top(x, z, size, vertices, triangles, uv);
        Left(x, z, size, vertices, triangles, uv);
        Right(x, z, size, vertices, triangles, uv);
    }

    /// <summary>
    /// Runs along x, so the walls stand at front and back while left and right stay open.
    /// </summary>
    public static void RightRoadMesh(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv)
    {
        Top(x, z, size, vertices, triangles, uv);
        Front(x, z, size, vertices, triangles, uv);
        Back(x, z, size, vertices, triangles, uv);
    }

    /// <summary>
    /// Comes in from the left and leaves at the front, so right and back are walled.
    /// </summary>
    public static void TurnForwardMesh(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv)
    {
        Top(x, z, size, vertices, triangles, uv);
        Right(x, z, size, vertices, triangles, uv);
        Back(x, z, size, vertices, triangles, uv);
    }

    /// <summary>
    /// Comes in from the back and leaves on the right, so front and left are walled.
    /// </summary>
    public static void TurnRightMesh(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv)
    {
        Top(x, z, size, vertices, triangles, uv);
        Front(x, z, size, vertices, triangles, uv);
        Left(x, z, size, vertices, triangles, uv);
    }

    /// <summary>
    /// Open only at the back, closing a run toward +z.
    /// </summary>
    public static void EndForwardMesh(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv)
    {
        Top(x, z, size, vertices, triangles, uv);
        Front(x, z, size, vertices, triangles, uv);
        Left(x, z, size, vertices, triangles, uv);
        Right(x, z, size, vertices, triangles, uv);
    }

    /// <summary>
    /// Open only at the left, closing a run toward +x.
    /// </summary>
    public static void EndRightMesh(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv)
    {
        Top(x, z, size, vertices, triangles, uv);
        Front(x, z, size, vertices, triangles, uv);
        Right(x, z, size, vertices, triangles, uv);
        Back(x, z, size, vertices, triangles, uv);
    }

    /// <summary>
    /// A jump ramp: a slab tilted 20 degrees up toward +z from the cell's back edge (its top, left, right
    /// and front faces), over the cell's flat road.
    /// </summary>
    public static void SlopeForwardMesh(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv)
    {
        var (sx, t, sz) = (size.X, size.Y, size.Z);
        var c = new Vector3(x, 0f, z);
        var top = Tilted(c + new Vector3(0f, 0f, -sz / 2f), sx, sz);
        // Same tilt with the pivot lowered by t, so each bottom corner lies straight below its top
        // corner and the side walls stand vertical. The slab keeps its length when tilted: for sz
        // = 2 its front edge rises to about 0.68 and ends about 0.12 short of the cell's front.
        var bottom = Tilted(c + new Vector3(0f, -t, -sz / 2f), sx, sz).vertices;
        var T = top.vertices;
        AddMeshTo(top, vertices, triangles, uv);
        // Left, right and front sides in turn. The corner order gives them the unit face's winding
        // seen from outside; swapping two corners would turn a side inward.
        AddQuad(T[3], T[2], bottom[2], bottom[3], vertices, triangles, uv);
        AddQuad(bottom[0], bottom[1], T[1], T[0], vertices, triangles, uv);
        AddQuad(bottom[0], T[0], T[3], bottom[3], vertices, triangles, uv);
        ForwardRoadMesh(x, z, size, vertices, triangles, uv);
    }

    /// <summary>
    /// A hump of two thirds of the slab's thickness (its surface only, sampled by
    /// <paramref name="option"/>), over the cell's flat road.
    /// </summary>
    public static void ForwardArchMesh(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv, ArchOption option)
    {
        ArchSurface(x, z, new Vector3(size.X, size.Y * 2f / 3f, size.Z), vertices, triangles, uv, option);
        ForwardRoadMesh(x, z, size, vertices, triangles, uv);
    }

    /// <summary>
    /// Appends a face's corners, its triangles shifted past the corners already there, and the texture
    /// corners (1, 0), (1, 1), (0, 1), (0, 0) in the corners' order.
    /// </summary>
    public static void AddMeshTo(MeshGenerator.Mesh mesh, List<Vector3> vertices, List<int> triangles, List<Vector2> uv)
    {
        // Read before the corners are added: with 12 already present, indices 0, 1, 2, 0, 2, 3
        // become 12, 13, 14, 12, 14, 15.
        var offset = vertices.Count;
        vertices.AddRange(mesh.vertices);
        foreach (var index in mesh.triangles)
            triangles.Add(index + offset);
        for (var i = 0; i < mesh.vertices.Count; i++)
            uv.Add(FaceUv[i % FaceUv.Length]);
    }

    private static void ArchSurface(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv, ArchOption option)
    {
        var (sx, height, sz) = (size.X, size.Y, size.Z);
        var n = option.subdivision;
        var c = new Vector3(x, 0f, z);
        for (var i = 0; i < n; i++)
        {
            // The cast comes before the division, since integer division would give 0 for every i
            // below n. For n = 32 the first strip spans u from 0 to 0.03125, starting at the
            // cell's back edge.
            float u0 = (float)i / n, u1 = (float)(i + 1) / n;
            float h0 = height * option.curve.At(u0), h1 = height * option.curve.At(u1);
            float z0 = sz * (u0 - 0.5f), z1 = sz * (u1 - 0.5f);
            var b = vertices.Count;
            vertices.Add(c + new Vector3(sx / 2f, h1, z1));
            vertices.Add(c + new Vector3(sx / 2f, h0, z0));
            vertices.Add(c + new Vector3(-sx / 2f, h0, z0));
            vertices.Add(c + new Vector3(-sx / 2f, h1, z1));
            AddQuadTriangles(b, triangles);
            // Uses 1 - u so that the texture spreads once over the whole hump, in the same
            // direction as on a flat face, instead of repeating on every strip.
            uv.Add(new Vector2(1f, 1f - u1));
            uv.Add(new Vector2(1f, 1f - u0));
            uv.Add(new Vector2(0f, 1f - u0));
            uv.Add(new Vector2(0f, 1f - u1));
        }
    }

    // The unit face pushed forward so its back edge sits on the pivot, then tilted up about that edge.
    private static MeshGenerator.Mesh Tilted(Vector3 pivot, float sx, float sz) =>
        MeshGenerator.GeneratePlane()
            .Transform(new Vector3(0f, 0f, sz / 2f), Quaternion.Identity, new Vector3(sx, 1f, sz))
            .Transform(pivot, RampTilt, Vector3.One);

    private static void Top(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv) =>
        Face(new Vector3(x, 0f, z), Quaternion.Identity, new Vector3(size.X, 0f, size.Z), vertices, triangles, uv);

    /// <summary>
    /// Scaling happens before the turn, so the thickness goes in x here and in z for the front and
    /// back walls.
    /// </summary>
    private static void Left(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv) =>
        Face(SlabCentre(x, z, size) + new Vector3(-size.X / 2f, 0f, 0f), LeftWall, new Vector3(size.Y, 1f, size.Z), vertices, triangles, uv);

    private static void Right(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv) =>
        Face(SlabCentre(x, z, size) + new Vector3(size.X / 2f, 0f, 0f), RightWall, new Vector3(size.Y, 1f, size.Z), vertices, triangles, uv);

    private static void Front(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv) =>
        Face(SlabCentre(x, z, size) + new Vector3(0f, 0f, size.Z / 2f), FrontWall, new Vector3(size.X, 1f, size.Y), vertices, triangles, uv);

    private static void Back(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv) =>
        Face(SlabCentre(x, z, size) + new Vector3(0f, 0f, -size.Z / 2f), BackWall, new Vector3(size.X, 1f, size.Y), vertices, triangles, uv);

    /// <summary>
    /// The road surface is at y = 0 and the slab hangs below it: a thickness of 0.5 puts the wall
    /// centres at -0.25.
    /// </summary>
    private static Vector3 SlabCentre(float x, float z, Vector3 size) => new(x, -size.Y / 2f, z);

    /// <summary>
    /// Transform changes the mesh in place, which is fine because GeneratePlane makes a new one per
    /// call.
    /// </summary>
    private static void Face(Vector3 position, Quaternion rotation, Vector3 scale, List<Vector3> vertices, List<int> triangles, List<Vector2> uv) =>
        AddMeshTo(MeshGenerator.GeneratePlane().Transform(position, rotation, scale), vertices, triangles, uv);

    // A made-up face of four corners takes the unit face's triangles and texture corners.
    private static void AddQuad(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3, List<Vector3> vertices, List<int> triangles, List<Vector2> uv)
    {
        var b = vertices.Count;
        vertices.Add(v0);
        vertices.Add(v1);
        vertices.Add(v2);
        vertices.Add(v3);
        AddQuadTriangles(b, triangles);
        uv.AddRange(FaceUv);
    }

    /// <summary>
    /// Splits the quad along the corner b to corner b + 2 diagonal, as GeneratePlane does; b must
    /// be the vertex count from before the quad's corners were added.
    /// </summary>
    private static void AddQuadTriangles(int b, List<int> triangles)
    {
        triangles.Add(b);
        triangles.Add(b + 1);
        triangles.Add(b + 2);
        triangles.Add(b);
        triangles.Add(b + 2);
        triangles.Add(b + 3);
    }
}
