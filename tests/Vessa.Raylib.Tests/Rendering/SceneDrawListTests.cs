/*
 * Tests how SceneDrawList turns the live scene into what is drawn: cameras in drawing order and,
 * for each, its sprites, meshes and trails, plus one light. Each test sets up a scene with the
 * helpers of RenderingTest, calls Build and reads the list; a change to the scene shows only after
 * another Build. Cameras are looked up by their place in drawing order, not by when they were
 * made.
 */
using System.Numerics;

namespace Vessa.Raylib.Tests.Rendering;

public class SceneDrawListTests : RenderingTest
{
    private readonly SceneDrawList _list = new();

    private void Build() => _list.Build(Width, Height);

    /// <summary>
    /// The sprites are copied to an array so that LINQ can work on them.
    /// </summary>
    private List<string> NamesSeenBy(int camera) => _list.SpritesOf(_list.Cameras[camera]).ToArray().Select(q => q.Renderer.Name).ToList();

    [Fact]
    public void Cameras_draw_by_depth_and_in_tree_order_among_equal_depths_and_only_while_on()
    {
        MakeCamera("front", depth: 5f);
        MakeCamera("back", depth: -1f);
        MakeCamera("middle A", depth: 2f);
        MakeCamera("middle B", depth: 2f);
        // Both ways of switching a camera off are covered, the component and its whole object. At
        // depth 0 either would show up between "back" and "middle A".
        MakeCamera("off", depth: 0f).Enabled = false;
        MakeCamera("hidden", depth: 0f).SceneObject.SetActive(false);

        Build();

        Assert.Equal(["back", "middle A", "middle B", "front"], _list.Cameras.Select(c => c.Camera.Name));
    }

    [Fact]
    public void Each_camera_draws_only_the_layers_its_culling_mask_sees()
    {
        // The layer needs its name before GetMask and NameToLayer can look it up.
        Layers.Define("character", 8);
        var world = MakeCamera("world", depth: 0f);
        // The complement sees every layer but this one, so the two cameras share no sprite.
        world.cullingMask = ~Layers.GetMask("character");
        var people = MakeCamera("people", depth: 1f);
        people.cullingMask = Layers.GetMask("character");
        MakeSprite("tree", Vector3.Zero);
        MakeSprite("hero", Vector3.Zero).SceneObject.Layer = Layers.NameToLayer("character");

        Build();

        Assert.Equal(["tree"], NamesSeenBy(0));
        Assert.Equal(["hero"], NamesSeenBy(1));
    }

    [Fact]
    public void Sprites_sort_by_layer_then_order_then_distance_then_tree_order()
    {
        // An added layer draws after Default, which is why order -10 in it still comes last.
        SortingLayers.Add("Front");
        MakeCamera("cam");
        MakeSprite("front layer, low order", Vector3.Zero, order: -10, layer: "Front");
        MakeSprite("order 3", Vector3.Zero, order: 3);
        // The camera stands at z -10, so this sprite is 8 units away and the next one 14; the
        // farther is drawn first and the nearer covers it.
        MakeSprite("order 1, near", new Vector3(0f, 0f, -2f), order: 1);
        MakeSprite("order 1, far", new Vector3(0f, 0f, 4f), order: 1);
        MakeSprite("order 0, first", Vector3.Zero);
        MakeSprite("order 0, second", Vector3.Zero);
        // Order 2 puts it between orders 1 and 3, which shows that it sorts within Default instead
        // of being dropped.
        MakeSprite("unknown layer counts as Default", Vector3.Zero, order: 2, layer: "NoSuchLayer");

        Build();

        Assert.Equal(
            ["order 0, first", "order 0, second", "order 1, far", "order 1, near", "unknown layer counts as Default", "order 3", "front layer, low order"],
            NamesSeenBy(0));
    }

    [Fact]
    public void Sprite_renderers_without_a_picture_or_switched_off_are_left_out()
    {
        MakeCamera("cam");
        MakeSprite("shown", Vector3.Zero);
        MakeSprite("no sprite", Vector3.Zero).sprite = null;
        MakeSprite("off", Vector3.Zero).Enabled = false;
        // A fully transparent sprite would change no pixel, so it is skipped as well.
        MakeSprite("clear", Vector3.Zero).color = Color.Clear;
        var lost = MakeSprite("texture destroyed", Vector3.Zero);
        // The sprite itself lives on and still refers to its texture, so a check for a null sprite
        // alone would let it through.
        EngineObject.DestroyImmediate(lost.sprite!.Texture);

        Build();

        Assert.Equal(["shown"], NamesSeenBy(0));
    }

    [Fact]
    public void A_sprite_covers_its_size_in_units_around_its_pivot_and_a_flip_mirrors_it_about_the_pivot()
    {
        MakeCamera("cam");
        var r = MakeSprite("s", new Vector3(2f, 1f, 0f), pixels: 100);
        // The rectangle covers 100 × 50 of the texture's 100 × 100 pixels, hence the V range up to
        // 0.5 below.
        r.sprite = new Sprite(r.sprite!.Texture, new Rect(0, 0, 100, 50), new Vector2(0.25f, 0f), pixelsPerUnit: 50f);
        r.Transform.LocalScale = new Vector3(2f, 1f, 1f);

        Build();
        var q = _list.SpritesOf(_list.Cameras[0])[0];
        // 2 x 1 units, scaled to 4 x 1, with the pivot a quarter in from the left at the bottom.
        Assert.Equal(new Vector3(1f, 1f, 0f), q.LowerLeft);
        // Along x the quad runs from 2 - 0.25 * 4 = 1 to 2 + 0.75 * 4 = 5.
        Assert.Equal(new Vector3(5f, 2f, 0f), q.UpperRight);
        Assert.Equal(new Vector4(0f, 0f, 1f, 0.5f), q.UV);

        r.flipX = true;
        r.flipY = true;
        Build();
        // The entry read before belongs to the earlier build, so it has to be fetched again.
        q = _list.SpritesOf(_list.Cameras[0])[0];
        // The texture's lower-left corner now sits to the right of and above the pivot.
        Assert.Equal(new Vector3(3f, 1f, 0f), q.LowerLeft);
        // Mirrored about the pivot (2, 1), x 5 becomes -1 and y 2 becomes 0.
        Assert.Equal(new Vector3(-1f, 0f, 0f), q.UpperRight);
    }

    [Theory]
    // A body mirrored by a negative x scale, or turned half round about y, shows the picture the other way round.
    [InlineData(-1f, 0f)]
    [InlineData(1f, 180f)]
    public void A_mirrored_body_draws_its_sprite_the_other_way_round_about_the_pivot(float scaleX, float turnY)
    {
        MakeCamera("cam");
        var staff = new SceneObject("staff");
        staff.Transform.Position = new Vector3(2f, 1f, 0f);
        var model = MakeSprite("model", Vector3.Zero);
        // Without keeping its world position the model stays at local zero, so its pivot lands on
        // the staff's (2, 1).
        model.Transform.SetParent(staff.Transform, worldPositionStays: false);
        model.sprite = new Sprite(model.sprite!.Texture, new Rect(0, 0, 100, 100), new Vector2(0.25f, 0f), pixelsPerUnit: 100f);
        model.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        model.Transform.LocalEulerAngles = new Vector3(0f, turnY, 0f);

        Build();
        var q = _list.SpritesOf(_list.Cameras[0])[0];

        // Unmirrored the picture would run from x 1.75 to 2.75; mirrored its left edge lies right of the pivot.
        Assert.True(Vector3.Distance(new Vector3(2.25f, 1f, 0f), q.LowerLeft) < 1e-5f, q.LowerLeft.ToString());
        // Mirroring about x 2 takes 1.75 to 2.25 and 2.75 to 1.25. The half turn goes through
        // sines and cosines, hence the tolerance.
        Assert.True(Vector3.Distance(new Vector3(1.25f, 2f, 0f), q.UpperRight) < 1e-5f, q.UpperRight.ToString());
        // The mirroring lies in the corners alone; the texture coordinates stay as they were.
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), q.UV);
    }

    [Fact]
    public void Building_the_same_frame_again_allocates_nothing()
    {
        MakeCamera("a", depth: 1f);
        MakeCamera("b", depth: 0f);
        // Depths and orders repeat, so that sorting has to work through ties as well.
        for (var i = 0; i < 50; i++)
            MakeSprite("s" + i, new Vector3(i * 0.1f, 0f, i % 3), order: i % 5);
        // The first builds may allocate while the list's storage grows; only later ones are
        // measured.
        Build();
        Build();

        // The runtime's own tiering can allocate on this thread now and then while the machine is busy:
        // the list itself must allocate nothing in at least one of a few rounds.
        var fewest = long.MaxValue;
        // Stops at the first round that allocates nothing; a real allocation in Build would show
        // in all five.
        for (var round = 0; round < 5 && fewest > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
                Build();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // Shows that the measured builds did list the sprites; camera 1 is "a", the deeper of the
        // two.
        Assert.Equal(50, _list.SpritesOf(_list.Cameras[1]).Length);
    }

    [Fact]
    public void Meshes_are_listed_per_camera_with_their_material_and_the_first_directional_light_lights_them()
    {
        Layers.Define("character", 8);
        var camera = MakeCamera("camera", orthographic: false);
        camera.cullingMask = ~Layers.GetMask("character");
        var mesh = new Mesh("tri");
        mesh.SetVertices([Vector3.Zero, Vector3.UnitY, Vector3.UnitX]);
        mesh.SetTriangles([0, 1, 2]);
        var texture = new Texture2D(2, 2, "road");
        var material = new Material { color = new Color(1f, 0f, 0f), mainTexture = texture };
        // Builds an object with both components a mesh needs to be drawn; m and mat may be null.
        MeshRenderer Make(string name, Mesh? m, Material? mat = null)
        {
            var o = new SceneObject(name);
            o.AddComponent<MeshFilter>().mesh = m;
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMaterial = mat;
            return r;
        }
        Make("plain", mesh).Transform.Position = new Vector3(1, 2, 3);
        Make("red", mesh, material);
        // This one and the next three must be left out: no triangles, no mesh, a layer the
        // camera's mask excludes, and a disabled renderer.
        Make("empty", new Mesh());
        Make("none", null);
        Make("hidden", mesh).SceneObject.Layer = Layers.NameToLayer("character");
        Make("off", mesh).Enabled = false;
        var spot = new SceneObject("spot").AddComponent<Light>();
        // The point light is made before the sun, so taking simply the first light would fail the
        // test.
        spot.type = LightType.Point;
        var sun = new SceneObject("sun").AddComponent<Light>();
        // A quarter turn about x tips the forward axis +Z to -Y, light from straight above.
        sun.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        sun.intensity = 0.8f;

        Build();

        var meshes = _list.MeshesOf(_list.Cameras[0]).ToArray();
        Assert.Equal(["plain", "red"], meshes.Select(m => m.Renderer.Name));
        Assert.Equal(new Vector3(1, 2, 3), meshes[0].LocalToWorld.Translation);
        // Without a material a mesh is drawn white and untextured.
        Assert.Equal((Color.White, (Texture2D?)null), (meshes[0].Color, meshes[0].Texture));
        Assert.Equal((material.color, (Texture2D?)texture), (meshes[1].Color, meshes[1].Texture));
        Assert.True(Vector3.Distance(-Vector3.UnitY, _list.Light.Direction) < 1e-5f);
        Assert.Equal(0.8f, _list.Light.Intensity);

        sun.Enabled = false;
        Build();
        // The point light is still on, but with no directional light enabled the default takes
        // over.
        Assert.Equal(SceneLight.Default, _list.Light);
    }

    [Fact]
    public void A_box_of_the_built_in_cube_is_drawn_at_its_scale_and_trails_with_two_points_are_listed()
    {
        MakeCamera("camera", orthographic: false);
        var box = new SceneObject("box");
        box.AddComponent<MeshFilter>().primitive = PrimitiveMesh.Cube;
        box.AddComponent<MeshRenderer>();
        box.Transform.LocalScale = new Vector3(2f, 1f, 4f);
        var wheel = new SceneObject("wheel").AddComponent<TrailRenderer>();
        var idle = new SceneObject("idle").AddComponent<TrailRenderer>();
        // Trails gather their points as frames run, so the scene has to be stepped: after the
        // first step each trail has one point, and only the wheel, moved before the second, gains
        // another.
        var host = new HeadlessHost();
        host.Step(1);
        wheel.Transform.Position = new Vector3(0f, 0f, 1f);
        host.Step(1);

        Build();

        var meshes = _list.MeshesOf(_list.Cameras[0]).ToArray();
        var cube = Assert.Single(meshes).Mesh;
        Assert.Same(Primitives.Cube, cube);
        // Six faces with four corners of their own make 24 vertices, and two triangles per face
        // make 12.
        Assert.Equal((24, 12), (cube.VertexCount, cube.TriangleCount));
        Assert.Equal(new Vector3(-0.5f), cube.Bounds.Min);
        // The cube's corner at 0.5 lands at half the box's size, since the box sits at the origin;
        // doubling gives the full size.
        Assert.Equal(new Vector3(2f, 1f, 4f), Vector3.Transform(new Vector3(0.5f), meshes[0].LocalToWorld) * 2f);
        // Every face's normal points out of the box, as the triangles wind.
        var v = cube.Vertices;
        var t = cube.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the normal that the winding implies. The cube
            // is centred on the origin, so an outward normal has a positive dot product with any
            // corner of its face.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(n, v[t[i]]) > 0f, $"triangle {i / 3} faces inward");
        }
        Assert.Equal([wheel], _list.TrailsOf(_list.Cameras[0]).ToArray());
        // The idle trail has a single point, which makes no line, so it is missing from the list
        // above.
        Assert.Equal(1, idle.PointCount);
    }
}
