/*
 * Checks ray and line casts against box, sphere and mesh colliders: which collider is reported, at
 * what distance, point and normal, and which are passed over. Each test builds its own colliders,
 * casts, and compares the hit with distances worked out from sizes and scales. No test steps the
 * engine, so a collider has to be visible to a cast as soon as it is added, moved, resized or
 * disabled. The numbers rest on a new BoxCollider being a unit cube about its object's position.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;

namespace Vessa.Tests.Physics;

using Physics = Vessa.Physics;

public sealed class PhysicsTests : EngineTest
{
    /// <summary>
    /// Parenting comes first because the position set afterwards is in world space; the other way
    /// round, a parent away from the origin would shift the box.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, string layer = "Default", SceneObject? parent = null)
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
        if (parent is not null)
            o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.Position = position;
        return o.AddComponent<BoxCollider>();
    }

    [Fact]
    public void A_line_cast_returns_the_first_box_on_the_layers_asked_for()
    {
        var wall = Box("wall", new Vector3(0, 0.5f, 1.5f));
        var walker = Box("walker", new Vector3(0, 0.5f, 3), "character");
        var sitter = Box("sitter", new Vector3(0, 0.5f, 4), "character1");
        // Its near face would be at z 0.5, in front of the wall, so the first row fails if a
        // disabled collider is still met.
        Box("off", new Vector3(0, 0.5f, 1)).Enabled = false;
        var characters = Layers.GetMask("character", "character1");
        // Near faces lie half a unit before the centres: wall at 1, walker at 2.5, sitter at 3.5.
        // That makes 2.5 the shortest line that reaches the walker, its end point included, and a
        // ray 0.6 to the side clears boxes that reach 0.5.
        var from = new Vector3(0, 0.5f, 0);

        (string What, bool Hit, RaycastHit Result, string? Expected, float Distance)[] rows =
        [
            ("any layer", Physics.Linecast(from, from + new Vector3(0, 0, 10), out var h1), h1, "wall", 1f),
            ("characters only", Physics.Linecast(from, from + new Vector3(0, 0, 10), out var h2, characters), h2, "walker", 2.5f),
            ("the far layer only", Physics.Raycast(from, Vector3.UnitZ, out var h3, 10f, Layers.GetMask("character1")), h3, "sitter", 3.5f),
            ("too short", Physics.Linecast(from, from + new Vector3(0, 0, 2.4f), out var h4, characters), h4, null, 0f),
            ("just long enough", Physics.Linecast(from, from + new Vector3(0, 0, 2.5f), out var h5, characters), h5, "walker", 2.5f),
            ("pointing away", Physics.Raycast(from, -Vector3.UnitZ, out var h6), h6, null, 0f),
            ("passing beside", Physics.Raycast(from + new Vector3(0.6f, 0, 0), Vector3.UnitZ, out var h7), h7, null, 0f),
        ];

        foreach (var (what, hit, result, expected, distance) in rows)
        {
            Assert.True(hit == (expected is not null), what);
            Assert.Equal(expected, result.Collider?.Name);
            if (hit)
            {
                Assert.True(MathF.Abs(distance - result.Distance) < 1e-5f, $"{what}: {result.Distance}");
                Assert.Equal(-Vector3.UnitZ, result.Normal);
                Assert.Equal(from + new Vector3(0, 0, distance), result.Point);
            }
        }
        Assert.Same(walker.Transform, h2.Transform);
        Assert.NotSame(wall, h2.Collider);
        Assert.Same(sitter, h3.Collider);
    }

    [Fact]
    public void The_casters_own_boxes_are_skipped()
    {
        var staff = new SceneObject("staff") { Layer = Layers.NameToLayer("character") };
        // The body spans z -0.3 to 0.3 and y -1 to 1 around the cast's start; the bag's near face
        // is at 0.7 and the other box's at 1.
        var body = Box("body", Vector3.Zero, "character", staff);
        body.size = new Vector3(0.6f, 2f, 0.6f);
        var bag = Box("bag", new Vector3(0, 0.5f, 0.8f), "character", staff);
        bag.size = new Vector3(0.2f, 0.2f, 0.2f);
        var other = Box("other", new Vector3(0, 0.5f, 1.5f), "character");
        var mask = Layers.GetMask("character");
        var from = new Vector3(0, 0.5f, 0);

        // From inside the body: the body itself is never hit; the bag in front of it is, unless it's skipped as the caster's.
        Assert.True(Physics.Raycast(from, Vector3.UnitZ, out var hit, 2f, mask));
        Assert.Same(bag, hit.Collider);
        // The ignored transform is the parent, which has no collider itself: the boxes on its
        // children are to be skipped with it.
        Assert.True(Physics.Raycast(from, Vector3.UnitZ, out hit, 2f, mask, ignore: staff.Transform));
        Assert.Same(other, hit.Collider);
        Assert.Equal(1f, hit.Distance, 5);
    }

    [Fact]
    public void A_turned_and_scaled_box_is_met_at_its_true_surface_with_its_true_normal()
    {
        var box = Box("box", new Vector3(5, 0, 0));
        box.center = new Vector3(0, 0, 0.5f);
        box.size = new Vector3(1, 1, 1);
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        box.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        // Local +z becomes world +x, so the box spans x 5..7 (centre 6) after the turn and the doubling.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(5f, hit.Distance, 4);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-5f, hit.Normal.ToString());

        Assert.True(Physics.Raycast(new Vector3(6, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(4f, hit.Distance, 4);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-5f, hit.Normal.ToString());

        // Slanting in at 45 degrees onto the top face.
        Assert.True(Physics.Raycast(new Vector3(5, 2, 0), new Vector3(1, -1, 0), out hit));
        // The direction (1, -1, 0) is not of unit length, yet the distance is in world units: from
        // (5, 2) to (6, 1) is the square root of 2, where counting in lengths of the direction
        // would give 1.
        Assert.Equal(MathF.Sqrt(2f), hit.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(6, 1, 0), hit.Point) < 1e-4f, hit.Point.ToString());
    }

    [Fact]
    public void Equal_distances_go_to_the_box_enabled_first_and_a_zero_length_cast_meets_nothing()
    {
        var first = Box("first", new Vector3(0, 0, 2));
        Box("second", new Vector3(0, 0, 2));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(first, hit.Collider);
        // A zero vector has no direction to normalise, so both kinds of cast must report a miss
        // for it.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Physics.Linecast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void Casts_hit_spheres_and_the_triangles_of_mesh_colliders_by_geometry()
    {
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 1, 5);
        ball.Transform.LocalScale = new Vector3(2, 2, 2);
        ball.AddComponent<SphereCollider>().radius = 0.5f; // 1 across the scale
        var mesh = new Mesh();
        // Two triangles sharing the edge between vertices 0 and 2. Scaled by 3 and moved, the quad
        // covers x 7 to 13 and z -3 to 3 at height -2.
        mesh.SetVertices([new(-1, 0, -1), new(-1, 0, 1), new(1, 0, 1), new(1, 0, -1)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(10, -2, 0);
        floor.Transform.LocalScale = new Vector3(3, 1, 3);
        floor.AddComponent<MeshCollider>().sharedMesh = mesh;

        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(("ball", 4f), (hit.Collider!.Name, MathF.Round(hit.Distance, 4)));
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-5f);
        Assert.False(Physics.Raycast(new Vector3(0, 1, 5), Vector3.UnitZ, out _)); // starts inside

        // This ray and the one from below both land on the edge the two triangles share, so a
        // triangle test that leaves its edges out would let them through.
        Assert.True(Physics.Raycast(new Vector3(12.5f, 3, 2.5f), -Vector3.UnitY, out hit));
        Assert.Equal(("floor", 5f), (hit.Collider!.Name, MathF.Round(hit.Distance, 4)));
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-5f);
        Assert.False(Physics.Raycast(new Vector3(13.5f, 3, 0), -Vector3.UnitY, out _)); // beyond the scaled edge
        Assert.True(Physics.Raycast(new Vector3(10, -5, 0), Vector3.UnitY, out hit)); // from below too
        // The normal turns towards the side the ray came from, so the underside reports down
        // though the triangles face up.
        Assert.True(Vector3.Distance(-Vector3.UnitY, hit.Normal) < 1e-5f);
    }
}
