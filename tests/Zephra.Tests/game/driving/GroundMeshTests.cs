/*
 * Checks the road-piece builders of GroundMesh by letting them append to three parallel lists and
 * reading the result back in groups of four corners through RoadFaces. Build looks a builder up by
 * name, so the theory data can hold plain strings, and Expected gives the centre each wall should
 * have. The face order is part of what is checked, because later steps skip to a face by its
 * position in the list. Positions are compared through Near, which allows for rounding; triangle
 * indices are compared exactly.
 */
using System.Numerics;

namespace CarGame.Tests;

public sealed class GroundMeshTests
{
    /// <summary>
    /// The slab's thickness. Its top lies at y 0, so walls reach down to -T and have their centre
    /// at -T / 2.
    /// </summary>
    private const float T = 0.5f;
    private static readonly Vector3 Size = new(2f, T, 2f);

    /// <summary>
    /// Has to match the parameters of the builders named in Pieces, since Build binds them by name
    /// at run time. ForwardArchMesh takes a further option argument and is called directly instead.
    /// </summary>
    private delegate void Builder(float x, float z, Vector3 size, List<Vector3> vertices, List<int> triangles, List<Vector2> uv);

    /// <summary>
    /// Each builder with its faces in the order it appends them; the same faces in another order
    /// fail.
    /// </summary>
    public static TheoryData<string, string[]> Pieces => new()
    {
        { nameof(GroundMesh.StartMesh), ["top", "left", "right", "back"] },
        { nameof(GroundMesh.ForwardRoadMesh), ["top", "left", "right"] },
        { nameof(GroundMesh.RightRoadMesh), ["top", "front", "back"] },
        { nameof(GroundMesh.TurnForwardMesh), ["top", "right", "back"] },
        { nameof(GroundMesh.TurnRightMesh), ["top", "front", "left"] },
        { nameof(GroundMesh.EndForwardMesh), ["top", "front", "left", "right"] },
        { nameof(GroundMesh.EndRightMesh), ["top", "front", "right", "back"] },
        // The ramp's top, its two sides and its front, then the flat road under it.
        { nameof(GroundMesh.SlopeForwardMesh), ["tilted", "left", "right", "front", "top", "left", "right"] },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Every_piece_lays_its_faces_in_order_facing_out_from_the_slab(string builder, string[] faces)
    {
        // Expected has this cell's centre, (4, 6), written into its results, so the two must
        // change together.
        var (vertices, triangles, uv) = Build(builder, 4f, 6f);

        Assert.Equal(faces, RoadFaces.Facings(vertices));
        // A face has four corners of its own and two triangles: a piece with four faces gives 16
        // vertices and 24 indices.
        Assert.Equal(vertices.Count / 4 * 6, triangles.Count);
        Assert.Equal(vertices.Count, uv.Count);
        for (var face = 0; face < vertices.Count / 4; face++)
        {
            // Both triangles start at the face's first corner and share its diagonal. Face 1 gives
            // 4, 5, 6 and 4, 6, 7.
            Assert.Equal([4 * face, 4 * face + 1, 4 * face + 2, 4 * face, 4 * face + 2, 4 * face + 3], triangles.Skip(6 * face).Take(6));
            // The first four faces of the slope belong to the ramp, whose centres are not those of
            // a flat slab. Faces 4 to 6 are the flat road and are checked like any other piece.
            var onRamp = builder == nameof(GroundMesh.SlopeForwardMesh) && face < 4;
            if (!onRamp)
                Assert.Equal(Expected(RoadFaces.Facing(vertices, face)), RoadFaces.Centre(vertices, face), Near);
        }
    }

    [Fact]
    public void A_wall_is_as_high_as_the_slab_and_as_long_as_its_side()
    {
        var (vertices, _, _) = Build(nameof(GroundMesh.EndRightMesh), 0f, 0f);

        // The front wall: corners at x ±1 (the cell's width) and y 0 or -T (the slab), on z = +1.
        var front = vertices.Skip(4).Take(4).ToArray();
        Assert.All(front, v => Assert.Equal(1f, v.Z, 4));
        // Four corners hold just two values per axis; rounding before Distinct keeps float noise
        // from splitting them.
        Assert.Equal([-1f, 1f], front.Select(v => MathF.Round(v.X, 4)).Distinct().Order());
        Assert.Equal([-T, 0f], front.Select(v => MathF.Round(v.Y, 4)).Distinct().Order());
    }

    [Fact]
    public void The_ramp_rises_from_the_back_edge_at_twenty_degrees_and_stops_short_of_the_front()
    {
        var (vertices, _, _) = Build(nameof(GroundMesh.SlopeForwardMesh), 0f, 10f);

        // Top: front right, back right, back left, front left.
        Assert.Equal(new Vector3(1f, 0f, 9f), vertices[1], Near);
        Assert.Equal(new Vector3(-1f, 0f, 9f), vertices[2], Near);
        // The ramp is 2 long: 2 · sin 20° = 0.684 up and 2 · cos 20° = 1.879 along. It starts at z
        // = 9 and ends at 10.879, short of the cell's edge at 11.
        Assert.Equal(new Vector3(1f, 0.684f, 9f + 1.879f), vertices[0], Near);
        Assert.Equal(new Vector3(-1f, 0.684f, 9f + 1.879f), vertices[3], Near);
        // The front face drops straight down by the slab's thickness from the top's front edge.
        var front = vertices.Skip(12).Take(4).ToArray();
        // Corners 12 to 15 are face 3, the front, after the top and the two sides.
        Assert.Equal(vertices[0] - new Vector3(0f, T, 0f), front[0], Near);
        Assert.Equal(vertices[0], front[1], Near);
        Assert.Equal(vertices[3], front[2], Near);
    }

    [Fact]
    public void The_hump_rises_to_two_thirds_of_the_slab_at_the_middle_in_sixty_four_strips_over_the_road()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var uv = new List<Vector2>();

        GroundMesh.ForwardArchMesh(0f, 0f, Size, vertices, triangles, uv, new GroundMesh.ArchOption { subdivision = 64 });

        // 64 strips of four corners make 256; the flat road's top, left and right add 12.
        Assert.Equal(256 + 12, vertices.Count);
        Assert.Equal(["top", "left", "right"], RoadFaces.Facings(vertices.Skip(256).ToList()));
        var heights = vertices.Take(256).Select(v => v.Y).ToArray();
        Assert.Equal(2f * T / 3f, heights.Max(), 4);
        Assert.Equal(0f, heights.Min(), 4);
        // Strip 32 starts at the middle of the cell, at the top of the hump.
        Assert.Equal(new Vector3(1f, 2f * T / 3f, 0f), vertices[32 * 4 + 1], Near);
        // Strips run from the back edge, z = -1, to the front edge, z = 1, where corner 3 of strip
        // 63 ends.
        Assert.Equal(new Vector3(1f, 0f, -1f), vertices[1], Near);
        Assert.Equal(new Vector3(-1f, 0f, 1f), vertices[63 * 4 + 3], Near);
        // V starts at 1 on the back edge and falls by 1/64 over the first strip.
        Assert.Equal([new(1f, 1f - 1f / 64f), new(1f, 1f), new(0f, 1f), new(0f, 1f - 1f / 64f)], uv.Take(4));
        Assert.Equal([4, 5, 6, 4, 6, 7], triangles.Skip(6).Take(6));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.95f * 0.375f + 0.125f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.95f * 0.375f + 0.125f)]
    [InlineData(1f, 0f)]
    public void The_arch_curve_is_an_eased_rise_and_its_mirror(float t, float expected)
    {
        // At t = 0.25 and 0.75 a half's cubic runs at u = 0.5: 3 (1 - u) u² · 0.95 + u³.
        Assert.Equal(expected, new GroundMesh.ArchCurve().At(t), 5);
    }

    [Fact]
    public void Adding_a_face_shifts_its_triangles_past_the_corners_already_there()
    {
        // Two corners are already present, so the plane's 0, 1, 2, 0, 2, 3 must become 2, 3, 4, 2,
        // 4, 5 while the older indices stay as they are.
        var vertices = new List<Vector3> { Vector3.Zero, Vector3.One };
        var triangles = new List<int> { 0, 1, 0 };
        var uv = new List<Vector2> { Vector2.Zero, Vector2.One };

        GroundMesh.AddMeshTo(MeshGenerator.GeneratePlane(), vertices, triangles, uv);

        Assert.Equal(6, vertices.Count);
        Assert.Equal([0, 1, 0, 2, 3, 4, 2, 4, 5], triangles);
        Assert.Equal([new(1f, 0f), new(1f, 1f), new(0f, 1f), new(0f, 0f)], uv.Skip(2));
    }

    [Fact]
    public void A_face_is_scaled_then_turned_then_moved()
    {
        var mesh = MeshGenerator.GeneratePlane().Transform(new Vector3(10f, 0f, 0f), Vessa.Rotations.Euler(0f, 0f, 90f), new Vector3(2f, 1f, 4f));

        // (0.5, 0, 0.5) -> (1, 0, 2) -> turned up about z -> (0, 1, 2) -> moved.
        Assert.Equal(new Vector3(10f, 1f, 2f), mesh.vertices[0], Near);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.triangles);
    }

    // Where each wall of a cell at (4, 6) stands: half a cell out from the centre, half the slab down.
    private static Vector3 Expected(string facing) => facing switch
    {
        "top" => new Vector3(4f, 0f, 6f),
        "left" => new Vector3(3f, -T / 2f, 6f),
        "right" => new Vector3(5f, -T / 2f, 6f),
        "front" => new Vector3(4f, -T / 2f, 7f),
        _ => new Vector3(4f, -T / 2f, 5f),
    };

    private static (List<Vector3>, List<int>, List<Vector2>) Build(string builder, float x, float z)
    {
        // Binds a static method by name and throws if none fits the delegate, so a renamed
        // parameter list shows up here and not as a wrong mesh.
        var build = (Builder)Delegate.CreateDelegate(typeof(Builder), typeof(GroundMesh), builder);
        var lists = (new List<Vector3>(), new List<int>(), new List<Vector2>());
        build(x, z, Size, lists.Item1, lists.Item2, lists.Item3);
        return lists;
    }

    private static readonly IEqualityComparer<Vector3> Near = new NearComparer();

    private sealed class NearComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and a tolerance leaves no finer
        /// value that guarantees it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
