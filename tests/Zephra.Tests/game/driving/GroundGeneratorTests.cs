/*
 * Checks the road generator in two layers: the grid of cells it lays and the mesh it builds from
 * them. Small roads are drawn by hand with Line and Road to pin down which piece a cell gets from
 * its neighbours and style. Seeded roads go through GenerateGround and are compared with what Walk
 * and FacesOf predict. Walk follows the cells in mesh order, so summing or listing the pieces
 * along it gives the expected vertices and faces.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;

namespace CarGame.Tests;

public sealed class GroundGeneratorTests : EngineTest
{
    // Vertices of each piece: four per face, the ramp's four faces over a flat road, the hump's 64 strips over one.
    private static readonly Dictionary<MeshType, int> PieceVertices = new()
    {
        [MeshType.start] = 16, [MeshType.forwardRoad] = 12, [MeshType.rightRoad] = 12, [MeshType.turnForward] = 12,
        [MeshType.turnRight] = 12, [MeshType.endForward] = 16, [MeshType.endRight] = 16,
        [MeshType.slopeForward] = 28, [MeshType.archForward] = 268, [MeshType.None] = 0,
    };

    [Fact]
    public void With_no_cells_beyond_the_start_the_road_is_the_five_starting_cells()
    {
        var generator = new GroundGenerator { maxLen = 0 };

        Assert.True(generator.GenerateGround());

        Assert.Equal([MeshType.start, MeshType.forwardRoad, MeshType.forwardRoad, MeshType.forwardRoad, MeshType.endForward],
            Walk(generator).Select(generator.MeshTypeAt));
        // The finish lies one past the last cell: the road covers rows 0 to 4, so it is in row 5.
        Assert.Equal(new GridPos(0, 5), generator.EndPos);
        Assert.Equal(16 + 3 * 12 + 16, generator.Vertices.Count);
        // 68 vertices at four a face make 17 faces of two triangles each. Triangles holds indices,
        // three to a triangle.
        Assert.Equal(17 * 2, generator.Triangles.Count / 3);
        Assert.Equal(generator.Vertices.Count, generator.Uv.Count);
    }

    [Fact]
    public void Corners_and_ends_get_their_pieces()
    {
        // Forward to (0, 6), right to (2, 6), forward to (2, 8), right to (4, 8) where the road ends.
        var generator = Road(Line(0, 0, 0, 6), Line(1, 6, 2, 6), Line(2, 7, 2, 8), Line(3, 8, 4, 8));

        Assert.Equal(MeshType.turnRight, generator.MeshTypeAt(new(0, 6)));
        Assert.Equal(MeshType.rightRoad, generator.MeshTypeAt(new(1, 6)));
        Assert.Equal(MeshType.turnForward, generator.MeshTypeAt(new(2, 6)));
        Assert.Equal(MeshType.turnRight, generator.MeshTypeAt(new(2, 8)));
        Assert.Equal(MeshType.endRight, generator.MeshTypeAt(new(4, 8)));
        Assert.Equal(MeshType.endForward, Road(Line(0, 0, 0, 3)).MeshTypeAt(new(0, 3)));
    }

    [Fact]
    public void The_start_cell_is_the_start_piece_whatever_lies_around_it()
    {
        // Neighbours to the left, to the right and ahead would suit other pieces too; the position
        // (0, 0) has to win.
        var generator = Road(Line(-1, 0, 1, 0), Line(0, 1, 0, 2));

        Assert.Equal(MeshType.start, generator.MeshTypeAt(new(0, 0)));
    }

    [Fact]
    public void A_ramp_is_followed_by_a_gap_without_faces_and_the_walk_goes_on_across_it()
    {
        var generator = Road(Line(0, 0, 0, 9));
        // The slope at row 5 turns row 6 into the gap. That cell stays a road cell, which is why
        // the walk can cross it to the hump at row 7.
        generator.GenerateSlopeAt(new(0, 5));
        generator.GenerateArchAt(new(0, 7));

        // Laying cells by hand builds no mesh, so the vertex lists are filled only by this call.
        generator.ApplyMesh();

        Assert.Equal([MeshType.start, MeshType.forwardRoad, MeshType.forwardRoad, MeshType.forwardRoad, MeshType.forwardRoad,
            MeshType.slopeForward, MeshType.None, MeshType.archForward, MeshType.forwardRoad, MeshType.endForward], Walk(generator).Select(generator.MeshTypeAt));
        // Ten cells, with nothing from the gap: 16 + 48 + 28 + 268 + 12 + 16 = 388 vertices.
        Assert.Equal(16 + 4 * 12 + 28 + 268 + 12 + 16, generator.Vertices.Count);
        // Right after the ramp's piece comes the hump of (0, 7), from its back edge at z 13: nothing was laid for the gap.
        var afterRamp = 16 + 4 * 12 + 28;
        Assert.Equal(13f, generator.Vertices[afterRamp + 1].Z, 3);
    }

    [Fact]
    public void A_slope_on_the_last_cell_gets_an_end_piece_not_a_ramp()
    {
        var generator = Road(Line(0, 0, 0, 7));
        generator.GenerateSlopeAt(new(0, 7));

        // Being last decides the piece before the style does. The style itself stays stored, as
        // the next check shows.
        Assert.Equal(MeshType.endForward, generator.MeshTypeAt(new(0, 7)));
        Assert.True(generator.isStyleSlope(new(0, 7)));
    }

    [Fact]
    public void A_style_on_a_rightward_run_does_not_change_its_pieces()
    {
        var generator = Road(Line(0, 0, 0, 5), Line(1, 5, 6, 5));
        generator.GenerateSlopeAt(new(3, 5));
        generator.GenerateArchAt(new(4, 5));

        // Ramps and humps have pieces for forward runs only. The slope at (3, 5) opens no gap
        // either: (4, 5) is still plain road.
        Assert.Equal(MeshType.rightRoad, generator.MeshTypeAt(new(3, 5)));
        Assert.Equal(MeshType.rightRoad, generator.MeshTypeAt(new(4, 5)));
        Assert.Equal(MeshType.rightRoad, generator.MeshTypeAt(new(5, 5)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void A_seeded_road_comes_out_the_same_every_time_and_its_mesh_is_its_pieces(int seed)
    {
        var first = Seeded(seed, 100);
        var second = Seeded(seed, 100);

        var cells = Walk(first);
        Assert.Equal(cells, Walk(second));
        Assert.Equal(first.Vertices, second.Vertices);
        // The five starting cells come on top of maxLen. An equal count in the grid shows that no
        // cell lies off the walked path.
        Assert.Equal(105, cells.Count);
        Assert.Equal(105, first.mGrid.Count);
        Assert.Equal(cells.Sum(c => PieceVertices[first.MeshTypeAt(c)]), first.Vertices.Count);
        // Each face has four vertices and two triangles, so six indices.
        Assert.Equal(first.Vertices.Count / 4 * 6, first.Triangles.Count);
        Assert.Equal(first.Vertices.Count, first.Uv.Count);
        Assert.All(first.Triangles, i => Assert.InRange(i, 0, first.Vertices.Count - 1));
        // The finish cell is the one just beyond the last road cell.
        var last = cells[^1];
        // The finish may lie ahead or to the right, depending on the direction of the last run,
        // but never on a road cell.
        Assert.Contains(first.EndPos, new[] { last + new GridPos(0, 1), last + new GridPos(1, 0) });
        Assert.False(first.isRoad(first.EndPos));
    }

    [Fact]
    public void A_seeded_road_lays_its_pieces_face_by_face_in_order()
    {
        var generator = Seeded(7, 100);

        var expected = new List<string>();
        foreach (var cell in Walk(generator))
            expected.AddRange(FacesOf(generator.MeshTypeAt(cell)));
        // One facing for each group of four vertices, so index i here matches the i-th face name
        // collected above.
        var facings = RoadFaces.Facings(generator.Vertices);
        // Hump strips lean with the hump; only flat faces are named by their facing.
        Assert.Equal(expected.Count, facings.Length);
        for (var i = 0; i < facings.Length; i++)
        {
            if (expected[i] != "strip")
                Assert.True(expected[i] == facings[i], $"face {i}: expected {expected[i]}, was {facings[i]}");
        }
        // Guards the test itself: without both kinds of corner in this seed's road, their face
        // order would go unchecked.
        Assert.Contains(MeshType.turnRight, Walk(generator).Select(generator.MeshTypeAt));
        Assert.Contains(MeshType.turnForward, Walk(generator).Select(generator.MeshTypeAt));
    }

    [Fact]
    public void Runs_only_go_forward_or_right_and_carry_at_most_one_ramp()
    {
        // Many short roads are tried because the rules must hold for whatever the random choices
        // give, not just for one lucky seed.
        for (var seed = 0; seed < 200; seed++)
        {
            var generator = Seeded(seed, 60);
            var cells = Walk(generator);
            Assert.Equal(65, cells.Count);
            var rampsInRun = 0;
            for (var i = 1; i < cells.Count; i++)
            {
                var step = new GridPos(cells[i].x - cells[i - 1].x, cells[i].y - cells[i - 1].y);
                Assert.Contains(step, new[] { new GridPos(0, 1), new GridPos(1, 0) });
                // A corner starts a new run. The counter is cleared before the cell's own style is
                // counted, so a slope on a corner belongs to the run that begins there.
                if (generator.MeshTypeAt(cells[i]) is MeshType.turnRight or MeshType.turnForward)
                    rampsInRun = 0;
                // Counts the stored style rather than the piece, so slopes that show no ramp, on
                // rightward runs or on the last cell, are held to the limit as well.
                if (generator.isStyleSlope(cells[i]))
                    Assert.True(++rampsInRun <= 1, $"seed {seed}: two ramps on one run");
                // The jump's gap, unless the road ends there.
                if (generator.MeshTypeAt(cells[i]) == MeshType.slopeForward)
                    Assert.Equal(i + 2 == cells.Count ? MeshType.endForward : MeshType.None, generator.MeshTypeAt(cells[i + 1]));
            }
        }
    }

    [Fact]
    public void The_ground_gets_the_road_as_its_mesh_with_normals_out_of_each_face()
    {
        // The mesh goes to the ground's MeshFilter, so the object carries one before generation.
        // The other tests here leave ground unset and read the generator's lists.
        var ground = new SceneObject("Ground", typeof(MeshFilter), typeof(MeshRenderer));
        var generator = new GroundGenerator { maxLen = 0, ground = ground };

        generator.GenerateGround();

        var mesh = ground.GetComponent<MeshFilter>()!.mesh!;
        Assert.Equal(generator.Vertices, mesh.Vertices.ToArray());
        Assert.Equal(generator.Triangles, mesh.Triangles.ToArray());
        Assert.Equal(generator.Uv, mesh.UV.ToArray());
        // The start piece: top, left, right, back.
        Assert.Equal([Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitZ], [mesh.Normals[0], mesh.Normals[4], mesh.Normals[8], mesh.Normals[12]]);
    }

    [Fact]
    public void A_length_that_could_run_past_the_grid_is_refused_with_an_error_line()
    {
        var errors = new List<string>();
        EngineConsole.Logged += (channel, line) =>
        {
            if (channel == ConsoleChannel.Error)
                errors.Add(line);
        };
        // Always straight on: the road runs forward as far as its length goes.
        var refused = new GroundGenerator { maxLen = 1019, random = () => 1f };
        var longest = new GroundGenerator { maxLen = 1018, random = () => 1f };

        Assert.False(refused.GenerateGround());
        Assert.True(longest.GenerateGround());

        // The refusal comes before anything is laid: neither cells nor vertices are left behind.
        Assert.Equal(0, refused.mGrid.Count);
        Assert.Empty(refused.Vertices);
        Assert.Equal("[GroundGenerator][GenerateGround] maxLen 1019 could reach row 1024, past the grid's last row 1023: no road is made.", Assert.Single(errors));
        Assert.Equal(new GridPos(0, 1023), longest.EndPos);
        // Rows 0 to 1022 are road, and the last row of the grid holds only the finish.
        Assert.Equal(1023, Walk(longest).Count);
        Assert.Equal(MeshType.endForward, longest.MeshTypeAt(new(0, 1022)));
    }

    /// <summary>
    /// Names each piece's faces in the order the mesh lays them. Four times the number of names
    /// must equal the piece's entry in PieceVertices: the ramp has 7 faces for 28 vertices, the
    /// hump 64 + 3 for 268. A change to a piece has to be made in both tables.
    /// </summary>
    private static string[] FacesOf(MeshType piece) => piece switch
    {
        MeshType.start => ["top", "left", "right", "back"],
        MeshType.forwardRoad => ["top", "left", "right"],
        MeshType.rightRoad => ["top", "front", "back"],
        MeshType.turnForward => ["top", "right", "back"],
        MeshType.turnRight => ["top", "front", "left"],
        MeshType.endForward => ["top", "front", "left", "right"],
        MeshType.endRight => ["top", "front", "right", "back"],
        MeshType.slopeForward => ["tilted", "left", "right", "front", "top", "left", "right"],
        MeshType.archForward => [.. Enumerable.Repeat("strip", 64), "top", "left", "right"],
        _ => [],
    };

    private static GroundGenerator Seeded(int seed, int maxLen)
    {
        var generator = new GroundGenerator { maxLen = maxLen, thickness = 0.5f };
        // The seed has to be set before generation, which draws the random choices; two calls with
        // equal arguments then give equal roads.
        generator.UseSeed(seed);
        Assert.True(generator.GenerateGround());
        return generator;
    }

    /// <summary>
    /// Lays exactly the given cells, in the given order, without random choices, styles or a mesh.
    /// Tests add styles afterwards and call ApplyMesh if they need vertices.
    /// </summary>
    private static GroundGenerator Road(params IEnumerable<GridPos>[] lines)
    {
        var generator = new GroundGenerator();
        foreach (var cell in lines.SelectMany(l => l))
            generator.GenerateRoadAt(cell);
        return generator;
    }

    /// <summary>
    /// Both ends are included, so Line(0, 0, 0, 6) gives seven cells. An end below its start gives
    /// none.
    /// </summary>
    private static IEnumerable<GridPos> Line(int x0, int y0, int x1, int y1)
    {
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
                yield return new GridPos(x, y);
        }
    }

    // The cells from the start as the mesh walk visits them: up first, else right.
    private static List<GridPos> Walk(GroundGenerator generator)
    {
        var cells = new List<GridPos>();
        var pos = new GridPos(0, 0);
        // Each move raises x or y and the road has finitely many cells, so the walk must end. Gap
        // cells count as road and are listed too.
        while (true)
        {
            cells.Add(pos);
            if (generator.isRoad(pos + new GridPos(0, 1)))
                pos += new GridPos(0, 1);
            else if (generator.isRoad(pos + new GridPos(1, 0)))
                pos += new GridPos(1, 0);
            else
                return cells;
        }
    }
}
