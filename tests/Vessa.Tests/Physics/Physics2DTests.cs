/*
 * Checks 2D collider queries: rays into the screen, casts along the plane, point tests, and the
 * order and filtering of their hits. Make and its shorthand Seat build an object with one
 * collider, and the tests then query through the static Physics2D class or ask the collider
 * itself. The depth of an object plays no part in whether a collider is hit in the plane, but it
 * decides the order of hits under one point. Colliders take part in queries only while they are
 * enabled on an active object.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;

namespace Vessa.Tests.Physics;

public sealed class Physics2DTests : EngineTest
{
    /// <summary>
    /// Position is set after parenting, so it places the object in the world whatever the parent's
    /// own transform is.
    /// </summary>
    private static T Make<T>(string name, Vector3 position, SceneObject? parent = null) where T : Collider2D, new()
    {
        var o = new SceneObject(name);
        if (parent is not null)
            o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Leaves the polygon at its default outline. The tests rely on that outline covering its
    /// object's position and small offsets around it.
    /// </summary>
    private static PolygonCollider2D Seat(string name, Vector3 position) => Make<PolygonCollider2D>(name, position);

    private static Camera OrthoCamera()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.orthographicSize = 4.8f;
        return camera;
    }

    /// <summary>
    /// Expects hits only: an entry without a collider would throw here.
    /// </summary>
    private static string Names(IEnumerable<RaycastHit2D> hits) => string.Join(",", hits.Select(h => h.Collider!.Name));

    [Fact]
    public void A_screen_ray_finds_every_collider_under_the_pixel_nearest_first()
    {
        var camera = OrthoCamera();
        Seat("back", new Vector3(1, 0.5f, 3));
        Seat("front", new Vector3(1.2f, 0.6f, -1));
        Seat("middle", new Vector3(0.8f, 0.4f, 0));
        Seat("elsewhere", new Vector3(-2, -2, 0));
        Seat("off", new Vector3(1, 0.5f, 1)).Enabled = false;
        Seat("inactive", new Vector3(1, 0.5f, 1)).SceneObject.SetActive(false);
        // This collider and the two switched-off ones lie under the pixel at z = 1, between middle
        // and back, so a filter that failed would show in the count and the names.
        var ignored = Seat("ignore raycast", new Vector3(1, 0.5f, 1));
        ignored.SceneObject.Layer = 2;

        // Pixel (370, 530) is world (1, 0.5) for this camera: 100 pixels a unit from the screen centre.
        var ray = camera.ScreenPointToRay(new Vector2(370, 530));
        var hits = new List<RaycastHit2D>();
        var count = Physics2D.GetRayIntersectionAll(ray, hits);

        Assert.Equal(3, count);
        Assert.Equal("front,middle,back", Names(hits));
        // Distances start on the near plane at z = -9.7: 8.7 to front at -1, 9.7 to middle at 0,
        // and 12.7 to back at 3.
        Assert.Equal([8.7f, 9.7f, 12.7f], hits.Select(h => MathF.Round(h.Distance, 4)));
        Assert.All(hits, h => Assert.True(Vector2.Distance(new Vector2(1, 0.5f), h.Point) < 1e-5f));
        Assert.Equal("front", Physics2D.GetRayIntersection(ray).Collider!.Name);
        Assert.Equal("middle,back", Names(Physics2D.GetRayIntersectionAll(ray, 20f, ~(1 << 2)).Where(h => h.Collider!.Name != "front")));
        // Layer 2 is skipped by default but can be found with a mask that names it.
        Assert.Equal("ignore raycast", Physics2D.GetRayIntersection(ray, layerMask: 1 << 2).Collider!.Name);
        // The nearest collider is 8.7 away, so a limit of 8 finds nothing.
        Assert.False(Physics2D.GetRayIntersection(ray, distance: 8f).IsHit);
    }

    [Fact]
    public void Switching_a_collider_off_and_on_takes_it_out_of_queries_and_back()
    {
        var seat = Seat("seat", Vector3.Zero);
        Assert.Same(seat, Physics2D.OverlapPoint(Vector2.Zero));

        seat.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        seat.Enabled = true;
        Assert.Same(seat, Physics2D.OverlapPoint(Vector2.Zero));

        seat.SceneObject.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        // Made active again before it is destroyed, so the null that follows comes from the
        // destruction and not from the inactive state.
        seat.SceneObject.SetActive(true);
        EngineObject.DestroyImmediate(seat.SceneObject);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Theory]
    // A 2 x 1 box offset by (1, 0), on an object at (3, 1) turned 90 degrees about z and scaled by 2:
    // locally x 0..4 and y -1..1 once doubled; turned, that is x -1..1 and y 0..4; moved, x 2..4 and y 1..5.
    [InlineData(3f, 3f, true)]
    [InlineData(2.1f, 1.1f, true)]
    [InlineData(3.9f, 4.9f, true)]
    [InlineData(3f, 0.5f, false)]
    [InlineData(3f, 5.5f, false)]
    [InlineData(4.5f, 3f, false)]
    [InlineData(1f, 1f, false)]
    public void Boxes_turn_scale_and_shift_with_their_object(float x, float y, bool inside)
    {
        // The shape is changed after the collider has been added, so the test also needs size,
        // offset, turn and scale to take effect on a live collider.
        var box = Make<BoxCollider2D>("box", new Vector3(3, 1, 0));
        box.size = new Vector2(2, 1);
        box.offset = new Vector2(1, 0);
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        box.Transform.LocalScale = new Vector3(2, 2, 1);

        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(1.5f, 1.5f, false)] // the notch of the L
    [InlineData(0.5f, 1.5f, true)]
    [InlineData(-0.1f, 0.5f, false)]
    public void Polygons_may_be_concave(float x, float y, bool inside)
    {
        var l = Make<PolygonCollider2D>("L", Vector3.Zero);
        // The inner corner (1, 1) makes the shape concave. The point (1.5, 1.5) is inside the
        // bounding box but outside the outline, so a test by bounds alone would fail.
        l.points = [new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0)];

        Assert.Equal(inside, l.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void A_polygon_of_fewer_than_three_points_holds_nothing()
    {
        var line = Make<PolygonCollider2D>("line", Vector3.Zero);
        // The segment runs through the origin and the cast below crosses it, so both would find
        // something if two points counted as a shape.
        line.points = [new(-1, -1), new(1, 1)];

        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.False(Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX).IsHit);
    }

    [Fact]
    public void A_cast_along_the_plane_stops_at_the_first_outline_and_reports_its_normal()
    {
        var near = Make<BoxCollider2D>("near", new Vector3(3, 0, 0));
        var far = Make<BoxCollider2D>("far", new Vector3(6, 0, 0));

        // The direction has length 2, yet the distance is in world units: the box is 1 wide, so
        // its left edge is at 3 - 0.5 = 2.5.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0));
        Assert.Same(near, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 5);
        Assert.Equal(new Vector2(2.5f, 0), hit.Point);
        Assert.Equal(-Vector2.UnitX, hit.Normal);
        // No length was given for this cast, so there is nothing to take a fraction of and it
        // reads 0.
        Assert.Equal(0f, hit.Fraction);

        var hits = new List<RaycastHit2D>();
        Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, hits, 10f);
        Assert.Equal([near, far], hits.Select(h => h.Collider));
        // The fraction is distance over cast length: 2.5 / 10 and 5.5 / 10.
        Assert.Equal([0.25f, 0.55f], hits.Select(h => MathF.Round(h.Fraction, 4)));

        // Stops 0.1 short of the edge at 2.5.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2.4f).IsHit);
        Assert.Same(far, Physics2D.Raycast(new Vector2(6, 3), -Vector2.UnitY).Collider);
        Assert.Equal(Vector2.UnitY, Physics2D.Raycast(new Vector2(6, 3), -Vector2.UnitY).Normal);
    }

    [Fact]
    public void The_casters_own_colliders_are_skipped_where_the_cast_starts_inside_them()
    {
        var piece = new SceneObject("piece");
        // Along X, body covers -1 to 1 and target -0.5 to 1.5, so both hold the start; handle
        // covers 2.5 to 3.5 and is met on the way.
        var body = Make<BoxCollider2D>("body", Vector3.Zero, piece);
        body.size = new Vector2(2, 2);
        var handle = Make<BoxCollider2D>("handle", new Vector3(3, 0, 0), piece);
        var target = Make<BoxCollider2D>("target", new Vector3(0.5f, 0, 0));
        target.size = new Vector2(2, 2);

        var hits = new List<RaycastHit2D>();
        Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, hits);
        Assert.Equal([body, target, handle], hits.Select(h => h.Collider));
        // A collider that holds the start counts as hit at distance 0. Body and target tie there,
        // and body, enabled first, comes first.
        Assert.Equal([0f, 0f, 2.5f], hits.Select(h => h.Distance));

        // The piece's own body holds the start: skipped. Its handle further along is still met.
        Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, hits, ignore: piece.Transform);
        // The list is passed in again without being cleared, so this also shows that a query
        // replaces the old contents.
        Assert.Equal([target, handle], hits.Select(h => h.Collider));

        // A point query (no direction) under the piece finds only what lies beneath it.
        Physics2D.RaycastAll(Vector2.Zero, Vector2.Zero, hits, ignore: piece.Transform);
        Assert.Equal([target], hits.Select(h => h.Collider));
    }

    [Fact]
    public void Colliders_under_the_same_point_come_nearest_the_camera_first_then_in_the_order_they_were_enabled()
    {
        var a = Seat("a", new Vector3(0, 0, 2));
        var b = Seat("b", new Vector3(0, 0, 0));
        var c = Seat("c", new Vector3(0, 0, 2));
        var d = Seat("d", new Vector3(0, 0, -1));

        // The smaller z comes first, -1 then 0; a and c tie at 2 and keep the order in which they
        // were enabled.
        Assert.Equal([d, b, a, c], Physics2D.RaycastAll(Vector2.Zero, Vector2.Zero).Select(h => h.Collider));

        // Enabling again puts a behind c, so the tie at z = 2 comes out the other way round.
        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal([d, b, c, a], Physics2D.RaycastAll(Vector2.Zero, Vector2.Zero).Select(h => h.Collider));
        Assert.Same(d, Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Repeated_queries_into_a_kept_list_allocate_nothing()
    {
        for (var i = 0; i < 20; i++)
            Seat("s" + i, new Vector3(i * 0.1f, 0, i));
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        // Room for 32 hits is more than the 20 colliders can fill, so the list never has to grow
        // while memory is measured.
        var hits = new List<RaycastHit2D>(32);
        // Both queries run once before the count is read, so that one-time allocations of a first
        // call are not measured.
        Physics2D.GetRayIntersectionAll(ray, hits);
        Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, hits);

        // The counter covers the current thread only, so allocations on other threads don't
        // disturb the result. Nothing but the queries may run between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            Physics2D.GetRayIntersectionAll(ray, hits);
            Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, hits);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
