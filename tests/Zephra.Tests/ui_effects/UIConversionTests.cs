/*
 * Exercises the effect that bends a single-quad graphic into a perspective shape given by four
 * corner offsets. The effect replaces the quad with a grid of Sampling × Sampling vertices and
 * moves each through a solved transform; where that cannot be done, the plain quad stays and an
 * error is logged once. Setting a corner changes nothing on screen until UpdateVertices is called,
 * so tests set the points, call Rebuild and inspect the mesh. Points 1 to 4 are bottom-left,
 * top-left, top-right and bottom-right, and offsets are relative to those corners.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;
using Vessa.UI;
using ZephraEngine.Tests.Events;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.UIEffects;

public sealed class UIConversionTests : EngineTest
{
    /// <summary>
    /// The element's size. Its corners lie at plus and minus half of these, (-100, -50) to (100,
    /// 50).
    /// </summary>
    private const float W = 200f;
    private const float H = 100f;

    private readonly ConsoleCapture _console = new();
    private readonly Image _image;
    private readonly UIConversion _warp;

    /// <summary>A graphic of two quads side by side: not a single quad.</summary>
    private sealed class TwoQuads : Graphic
    {
        protected override void OnPopulateMesh(UIMesh mesh)
        {
            mesh.AddRect(0, 0, 10, 10, color, 0, 0, 1, 1);
            mesh.AddRect(10, 0, 20, 10, color, 0, 0, 1, 1);
        }
    }

    public UIConversionTests()
    {
        LogWrapper.Reset();
        var o = new SceneObject("Card", typeof(RectTransform), typeof(Image));
        o.RectTransform!.SizeDelta = new Vector2(W, H);
        _image = o.GetComponent<Image>()!;
        _image.color = new Color(0.5f, 0.25f, 1f, 0.75f);
        _warp = o.AddComponent<UIConversion>();
    }

    public override void Dispose()
    {
        _console.Dispose();
        LogWrapper.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Only the effect's own messages count, so other output cannot upset the tests that expect
    /// exactly one report.
    /// </summary>
    private List<string> Errors => [.. _console.Bodies().Where(l => l.StartsWith("[UIConversion]", StringComparison.Ordinal))];

    /// <summary>
    /// The update has to come first; GetMesh alone can return the mesh built before the points
    /// moved.
    /// </summary>
    private UIMesh Rebuild()
    {
        _warp.UpdateVertices();
        return _image.GetMesh();
    }

    /// <summary>
    /// Compares X and Y to a number of decimals and ignores Z.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector3 actual, int precision = 3)
    {
        Assert.Equal(expected.X, actual.X, precision);
        Assert.Equal(expected.Y, actual.Y, precision);
    }

    [Fact]
    public void Zero_offsets_cover_the_rectangle_with_an_even_ten_by_ten_grid_of_162_triangles()
    {
        var mesh = Rebuild();

        Assert.Equal(100, mesh.VertexCount);
        // Ten vertices a side make 9 × 9 cells of two triangles each: 162 triangles, three indices
        // apiece.
        Assert.Equal(162 * 3, mesh.IndexCount);
        for (var i = 0; i < 10; i++)
        {
            for (var j = 0; j < 10; j++)
            {
                // Rows run from the bottom up and columns from left to right, so vertex 0 is
                // bottom-left, 9 bottom-right, 90 top-left and 99 top-right. The other tests rely
                // on this numbering.
                var v = mesh.Vertices[i * 10 + j];
                AssertClose(new Vector2(-W / 2 + W * j / 9f, -H / 2 + H * i / 9f), v.position);
                Assert.Equal(j / 9f, v.uv.X, 5);
                Assert.Equal(i / 9f, v.uv.Y, 5);
                Assert.Equal(_image.color, v.color);
            }
        }
        Assert.Equal([0, 10, 11, 11, 1, 0], mesh.Indices.Take(6));
        // The last cell starts at row 8, column 8, which is vertex 88, and ends at 99.
        Assert.Equal([88, 98, 99, 99, 89, 88], mesh.Indices.TakeLast(6));
        Assert.DoesNotContain(mesh.Indices, k => k > 99);
    }

    [Fact]
    public void A_coarser_sampling_gives_its_own_grid()
    {
        _warp.Sampling = 2;

        var mesh = Rebuild();

        Assert.Equal(4, mesh.VertexCount);
        // Two samples give 4 vertices and 6 indices, the same counts as an unwarped quad, so the
        // index order is checked too.
        Assert.Equal([0, 2, 3, 3, 1, 0], mesh.Indices);
    }

    /// <summary>
    /// An offset is limited only towards the opposite side, by the full width or height, and Z
    /// passes through. Point 1 may have X up to 200 and Y up to 100 but any negative value; point 3
    /// is the reverse, with lower limits of -200 and -100.
    /// </summary>
    public static TheoryData<int, Vector3, Vector3> Clamps => new()
    {
        { 1, new Vector3(W + 50, 10, 0), new Vector3(W, 10, 0) },
        { 1, new Vector3(-W - 50, H + 1, 3), new Vector3(-W - 50, H, 3) },
        { 2, new Vector3(W + 1, -H - 1, 7), new Vector3(W, -H, 7) },
        { 2, new Vector3(-5, H + 5, 0), new Vector3(-5, H + 5, 0) },
        { 3, new Vector3(-W - 5, -H - 5, 0), new Vector3(-W, -H, 0) },
        { 3, new Vector3(W + 5, H + 5, 0), new Vector3(W + 5, H + 5, 0) },
        { 4, new Vector3(-W - 1, H + 1, 0), new Vector3(-W, H, 0) },
        { 4, new Vector3(W + 1, -H - 1, 0), new Vector3(W + 1, -H - 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Each_corner_offset_is_kept_inside_the_element_on_the_sides_it_could_cross(int point, Vector3 set, Vector3 stored)
    {
        switch (point)
        {
            case 1: _warp.Point1 = set; Assert.Equal(stored, _warp.Point1); break;
            case 2: _warp.Point2 = set; Assert.Equal(stored, _warp.Point2); break;
            case 3: _warp.Point3 = set; Assert.Equal(stored, _warp.Point3); break;
            default: _warp.Point4 = set; Assert.Equal(stored, _warp.Point4); break;
        }
    }

    [Fact]
    public void Moving_the_top_corners_inward_gives_a_trapezoid_foreshortened_toward_the_top()
    {
        _warp.Point2 = new Vector3(50f, 0f, 0f);
        _warp.Point3 = new Vector3(-50f, 0f, 0f);

        var mesh = Rebuild();

        AssertClose(new Vector2(-W / 2, -H / 2), mesh.Vertices[0].position);
        AssertClose(new Vector2(W / 2, -H / 2), mesh.Vertices[9].position);
        AssertClose(new Vector2(-W / 2 + 50, H / 2), mesh.Vertices[90].position);
        AssertClose(new Vector2(W / 2 - 50, H / 2), mesh.Vertices[99].position);
        var gaps = new List<float>();
        for (var i = 1; i < 10; i++)
        {
            var row = mesh.Vertices[i * 10].position.Y;
            var below = mesh.Vertices[(i - 1) * 10].position.Y;
            gaps.Add(row - below);
            // Columns 4 and 5 are the middle pair, so in a symmetric shape their X values cancel
            // out.
            Assert.Equal(0f, mesh.Vertices[i * 10 + 4].position.X + mesh.Vertices[i * 10 + 5].position.X, 3);
        }
        for (var k = 1; k < gaps.Count; k++)
            Assert.True(gaps[k] < gaps[k - 1], $"row gap {k} ({gaps[k]}) should be smaller than the one below ({gaps[k - 1]})");
        // The top is half as wide as the bottom, so a point at fraction v of the height lands at
        // 2v / (1 + v). Row 4 goes from 4/9 to 8/13, or Y of about 11.5, where even spacing would
        // give -5.6. Its texture coordinate stays at 4/9.
        Assert.True(mesh.Vertices[40].position.Y > -H / 2 + H * 4 / 9f + 1f);
        Assert.Equal(4 / 9f, mesh.Vertices[40].uv.Y, 5);
    }

    [Fact]
    public void Speeds_follow_the_corner_offsets_and_never_drop_below_a_tenth()
    {
        _warp.Point1 = new Vector3(20f, 10f, 0f);
        _warp.Point4 = new Vector3(-20f, 0f, 0f);
        _warp.Point3 = new Vector3(0f, -10f, 0f);
        _warp.Scale = 1f;

        _warp.UpdateVertices();

        Assert.Equal(1.2f, _warp.Speed1, 5);
        Assert.Equal(_warp.Speed1, _warp.Speed3);
        Assert.Equal(1f, _warp.Speed2, 5);
        Assert.Equal(_warp.Speed2, _warp.Speed4);

        // A large negative scale pushes Speed1 under its floor, where it must stop at exactly 0.1.
        _warp.Scale = -100f;
        _warp.UpdateVertices();
        Assert.Equal(0.1f, _warp.Speed1);
    }

    [Fact]
    public void Moved_corners_show_only_once_the_mover_asks_for_the_update()
    {
        var before = Rebuild().Vertices[99].position;
        _warp.Point3 = new Vector3(-30f, -20f, 0f);

        // The setter alone leaves the old mesh in place; a caller can move several corners and pay
        // for one update.
        Assert.Equal(before, _image.GetMesh().Vertices[99].position);
        AssertClose(new Vector2(W / 2 - 30, H / 2 - 20), Rebuild().Vertices[99].position);
    }

    [Fact]
    public void A_mesh_that_is_not_one_quad_is_left_as_it_is()
    {
        var o = new SceneObject("Two", typeof(RectTransform), typeof(TwoQuads));
        o.AddComponent<UIConversion>();

        var mesh = o.GetComponent<TwoQuads>()!.GetMesh();

        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(12, mesh.IndexCount);
        // A graphic of another shape is passed over silently, unlike a bad sampling or an
        // impossible set of corners, which are reported.
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_switched_off_effect_leaves_the_quad()
    {
        _warp.Enabled = false;

        Assert.Equal(4, _image.GetMesh().VertexCount);
    }

    /// <summary>
    /// Grid steps are fractions of sampling - 1, as in j / 9 for ten, so one sample has no step to
    /// divide by and fewer make no grid.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_sampling_below_two_leaves_the_quad_unwarped_and_is_reported_once(int sampling)
    {
        _warp.Sampling = sampling;
        _warp.Point3 = new Vector3(-30f, -20f, 0f);

        for (var i = 0; i < 3; i++)
        {
            var mesh = Rebuild();
            Assert.Equal(4, mesh.VertexCount);
            Assert.Equal(6, mesh.IndexCount);
        }

        // Three rebuilds with the same bad value produce one message, so a graphic updated
        // repeatedly does not flood the log.
        Assert.Single(Errors);
    }

    /// <summary>
    /// The offsets are added to the corners. In the third row top-left moves from (-100, 50) to (0,
    /// -50), the middle of the bottom edge. In the last, bottom-left moves to (50, 25), past the
    /// diagonal between its neighbours, which makes the shape concave.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Degenerate => new()
    {
        { "bottom-left onto bottom-right", new Vector3(W, 0, 0), Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { "top-left down onto the bottom edge", Vector3.Zero, new Vector3(0, -H, 0), Vector3.Zero, Vector3.Zero },
        { "three corners in a line", Vector3.Zero, new Vector3(W / 2, -H, 0), Vector3.Zero, Vector3.Zero },
        { "bottom corners crossed", new Vector3(W, 0, 0), Vector3.Zero, Vector3.Zero, new Vector3(-W, 0, 0) },
        { "bottom-left pushed inside", new Vector3(150, 75, 0), Vector3.Zero, Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Corners_no_perspective_can_reach_leave_the_quad_unwarped_finite_and_reported_once(string why, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4)
    {
        _ = why;
        _warp.Point1 = p1;
        _warp.Point2 = p2;
        _warp.Point3 = p3;
        _warp.Point4 = p4;

        for (var i = 0; i < 3; i++)
        {
            var mesh = Rebuild();
            Assert.Equal(4, mesh.VertexCount);
            Assert.All(mesh.Vertices, v => Assert.True(float.IsFinite(v.position.X) && float.IsFinite(v.position.Y)));
        }
        Assert.Single(Errors);
        Assert.DoesNotContain("Inv is null", _console.Bodies());

        // A successful warp re-arms the report, so the same bad corners are reported a second
        // time. Point 3 is not set again because it is zero in every row.
        _warp.Point1 = _warp.Point2 = _warp.Point3 = _warp.Point4 = Vector3.Zero;
        Assert.Equal(100, Rebuild().VertexCount);
        _warp.Point1 = p1;
        _warp.Point2 = p2;
        _warp.Point4 = p4;
        Rebuild();
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void A_mirrored_quad_is_reachable_and_warps()
    {
        _warp.Point1 = new Vector3(W, 0, 0);
        _warp.Point2 = new Vector3(W, 0, 0);
        _warp.Point3 = new Vector3(-W, 0, 0);
        _warp.Point4 = new Vector3(-W, 0, 0);

        var mesh = Rebuild();

        // Every corner crosses to the other side: the picture is flipped left to right, texture and all.
        Assert.Equal(100, mesh.VertexCount);
        for (var i = 0; i < 10; i++)
        {
            for (var j = 0; j < 10; j++)
                AssertClose(new Vector2(W / 2 - W * j / 9f, -H / 2 + H * i / 9f), mesh.Vertices[i * 10 + j].position);
        }
        // Vertex 0 keeps its texture coordinate although it now stands at the right, which is what
        // mirrors the picture.
        Assert.Equal(0f, mesh.Vertices[0].uv.X);
    }

    [Fact]
    public void The_roles_of_the_corners_are_found_whatever_order_they_come_in()
    {
        Vector3[] quad = [new(0, 0, 0), new(0, 10, 0), new(20, 10, 0), new(20, 0, 0)];
        // The roles are numbered 0 bottom-left, 1 top-left, 2 top-right and 3 bottom-right; the
        // result is the position in the array of the corner with that role.
        Assert.Equal([0, 1, 2, 3], Enumerable.Range(0, 4).Select(r => UIConversion.GetOffsetIndex(quad, r)));

        Vector3[] turned = [new(0, 10, 0), new(20, 10, 0), new(20, 0, 0), new(0, 0, 0)];
        Assert.Equal([3, 0, 1, 2], Enumerable.Range(0, 4).Select(r => UIConversion.GetOffsetIndex(turned, r)));
    }

    [Fact]
    public void The_solved_transform_takes_each_source_corner_to_its_destination()
    {
        Vector2[] src = [new(0, 0), new(0, 10), new(20, 10), new(20, 0)];
        Vector2[] dst = [new(1, 2), new(3, 12), new(18, 9), new(22, -1)];

        // The call stores its solution in M, which GetModified then reads, so it must succeed
        // first. Four point pairs give eight equations for nine entries, and the last entry is
        // fixed at 1.
        Assert.True(_warp.getPerspectiveTransform(src, dst));

        Assert.Equal(1f, _warp.M[8]);
        for (var k = 0; k < 4; k++)
            AssertClose(dst[k], _warp.GetModified(new Vector3(src[k], 5f)));
        Assert.Equal(5f, _warp.GetModified(new Vector3(1, 1, 5f)).Z);
    }
}
