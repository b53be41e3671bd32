/*
 * Builds object trees from object documents and checks values, references, callbacks and assets.
 * The Complete.orlet fixture covers field values, transforms and pending assets, while the inline
 * Probes tree shows when callbacks run. A build first creates the objects, fills their fields and
 * links references, and then wakes the tree, unless an inactive parent or an outer suspension
 * holds that back. Assets that the resolver doesn't know stay in PendingAssets until they are
 * bound.
 */
using System.Numerics;
using Vessa.Tests.Support;

namespace Vessa.Tests.Documents;

public sealed class TemplateBuildTests : EngineTest
{
    // A and B point at each other; C starts inactive.
    private const string Probes = """
        {"name": "A",
         "components": [{"type": "Vessa.Tests.Documents.Probe", "fields": {"label": "a", "peer": {"ref": "B"}, "icon": {"asset": "Assets/i.png"}}}],
         "children": [
           {"name": "B", "components": [{"type": "Vessa.Tests.Documents.Probe", "fields": {"label": "b", "peer": {"ref": ""}}}]},
           {"name": "C", "active": false, "components": [{"type": "Vessa.Tests.Documents.Probe", "fields": {"label": "c", "peer": {"ref": "B"}}}]}
         ]}
        """;

    /// <summary>
    /// The log is static and outlives a test, so it is emptied before each one.
    /// </summary>
    public TemplateBuildTests() => Probe.Log.Clear();

    /// <summary>
    /// Parse gets text and can't know where it came from; the name passed here is the one that
    /// binding errors report as SourceName.
    /// </summary>
    private static ObjectDocument Complete() => ObjectDocument.Parse(FixtureFiles.Read("Complete.orlet"), "ui/Complete.orlet");

    [Fact]
    public void Every_kind_of_value_lands_in_its_field()
    {
        var root = Complete().Build().Root;
        var sink = root.GetComponent<KitchenSink>()!;
        var body = root.Find("Body")!;
        var eyeCameras = root.Find("Body/Eye")!.GetComponents<Camera>();
        var hidden = root.Find("Body/Hidden")!;

        // The large numbers catch a detour through a narrower type: 9007199254740993 is 2^53 + 1,
        // which a double would round to ...992, and 4000000000 is above the int maximum of
        // 2147483647.
        Assert.Equal((true, -7, 9007199254740993L, (byte)255, 4000000000u), (sink.flag, sink.count, sink.big, sink.small, sink.unsigned));
        // 1.0000000000000002 is the next double after 1, so reading it as a float would give plain
        // 1.
        Assert.Equal((0.1f, float.PositiveInfinity, 1.0000000000000002), (sink.speed, sink.limit, sink.precise));
        // The note is an empty string, not null: a document can tell the two apart.
        Assert.Equal(("窗口 \"main\"", "", Mood.Angry, Chord.Root | Chord.Fifth), (sink.title, sink.note, sink.mood, sink.chord));
        Assert.Equal((new Vector2(1.5f, -2f), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (sink.v2, sink.v3, sink.v4));
        Assert.Equal(new Quaternion(0f, 0.70710677f, 0f, 0.70710677f), sink.turn);
        Assert.Equal((new Color(0.1f, 0.2f, 0.3f, 0.5f), new Rect(0, 0, 640, 480)), (sink.tint, sink.area));
        Assert.Equal([1, 2, 3], sink.numbers);
        Assert.Equal(["甲", "b"], sink.names);
        Assert.Equal([Mood.Happy, Mood.Calm], sink.moods);
        // The empty inner list must survive as an element of its own; dropping it would shift [3]
        // to index 1.
        Assert.Equal([[1, 2], [], [3]], sink.grid);
        Assert.Equal((3, "gold"), (sink.stats.hp, sink.stats.best.label));
        Assert.Equal([0.5f, 0.25f], sink.stats.weights);
        Assert.Same(body, sink.stats.owner);
        Assert.Equal(("main", "a", null), (sink.slot.label, sink.slots[0].label, sink.slots[1].label));
        Assert.Equal(42, sink.Hidden);
        Assert.Empty(sink.lookup); // not a document field: keeps its default

        Assert.Same(hidden, sink.target);
        Assert.Same(body.Transform, sink.targetTransform);
        Assert.Same(root.RectTransform, sink.targetRect);
        // The Eye object has two cameras. A single slot holds the first, while the cams array
        // below holds both in component order.
        Assert.Same(eyeCameras[0], sink.cam);
        Assert.Same(eyeCameras[0], sink.anyComponent);
        Assert.Same(sink, sink.behaviour);
        // The null in the middle keeps its place, so the later element stays at index 2.
        Assert.Equal([body, null, hidden], sink.targets);
        Assert.Equal(eyeCameras, sink.cams);
        Assert.Same(root.Find("Body/Eye"), sink.anyRef);

        var camera = root.GetComponent<Camera>()!;
        Assert.Equal((Color.FromBytes(0x1A, 0x5C, 0x66), 2f, CameraClearFlags.Depth, 32), (camera.backgroundColor, camera.depth, camera.clearFlags, camera.cullingMask));
        Assert.Equal((true, false, 3f), (eyeCameras[0].Enabled, eyeCameras[1].Enabled, eyeCameras[1].depth));
        Assert.Equal(Color.FromBytes(0xFF, 0x88, 0x00, 0xCC), root.Find("Button")!.GetComponent<ColorRect>()!.color);
    }

    [Fact]
    public void Objects_get_their_names_flags_layers_and_transforms()
    {
        var root = Complete().Build().Root;
        var body = root.Find("Body")!;
        var hidden = root.Find("Body/Hidden")!;
        var button = root.Find("Button")!.RectTransform!;

        Assert.Equal(("Window", 5, "Panel"), (root.Name, root.Layer, root.Tag));
        Assert.Equal((9, 17), (root.Find("Body/Eye")!.Layer, hidden.Layer));
        Assert.False(hidden.ActiveSelf);
        Assert.True(body.ActiveInHierarchy);
        Assert.Equal(["Body", "Button"], root.Transform.Children.Select(c => c.Name));
        Assert.Equal(["Eye", "Hidden"], body.Transform.Children.Select(c => c.Name));

        // Body has a plain Transform, unlike the root and the button, so both kinds occur in one
        // tree.
        Assert.Null(body.RectTransform);
        Assert.Equal(new Vector3(1, 2, 3), body.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), body.Transform.LocalScale);
        // The angles are converted to a quaternion, so the last digits may differ. A dot product
        // near 1 means the same rotation; there is no absolute value here, so the sign must match
        // as well.
        Assert.True(Quaternion.Dot(EulerAngles.ToQuaternion(new Vector3(10, 20, 30)), body.Transform.LocalRotation) > 0.99999f);

        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (root.RectTransform!.AnchorMin, root.RectTransform.AnchorMax, root.RectTransform.SizeDelta));
        Assert.Equal((new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(160f, 48f)),
            (button.AnchorMin, button.Pivot, button.AnchoredPosition, button.SizeDelta));
        // AnchoredPosition has just x and y, so the depth has to be read from LocalPosition.
        Assert.Equal(-5f, button.LocalPosition.Z);
    }

    [Fact]
    public void Each_build_is_a_separate_tree_whose_references_point_into_itself()
    {
        // Both trees come from one parsed document, so anything a build shared with the document
        // would show up in the other tree.
        var document = Complete();
        var first = document.Build().Root;
        var second = document.Build().Root;

        var a = first.GetComponent<KitchenSink>()!;
        var b = second.GetComponent<KitchenSink>()!;
        Assert.Same(first.Find("Body/Hidden"), a.target);
        Assert.Same(second.Find("Body/Hidden"), b.target);
        Assert.Same(second.Find("Body"), b.stats.owner);
        // OfType skips the null element, which has no transform to check.
        Assert.All(b.targets.OfType<SceneObject>(), t => Assert.True(t.Transform.IsChildOf(second.Transform)));
        Assert.All(b.cams, c => Assert.True(c.Transform.IsChildOf(second.Transform)));
        Assert.Same(second.Find("Body/Eye"), second.Find("Body/Hidden")!.GetComponent<Probe>()!.peer);

        // Collections and records are the build's own.
        a.numbers[0] = 99;
        a.stats.hp = 99;
        a.grid[0].Add(99);
        // The second tree keeps its values: grid[0] was [1, 2], so its count would be 3 if the
        // list were shared.
        Assert.Equal((1, 3, 2), (b.numbers[0], b.stats.hp, b.grid[0].Count));
        Assert.Equal(2, SceneManager.ActiveScene.RootCount);
    }

    [Fact]
    public void Created_and_enabled_callbacks_run_after_every_field_and_reference_is_set()
    {
        var assets = new TestAssets().Add("Assets/i.png");

        var root = ObjectDocument.Parse(Probes).Build(assets: assets).Root;

        // A is created and enabled before B is created, yet it already sees B's name and its own
        // icon. C is inactive and writes nothing until SetActive below.
        Assert.Equal(["create a peer=B icon=Assets/i.png", "enable a", "create b peer=A icon=-", "enable b"], Probe.Log);
        Probe.Log.Clear();
        root.Find("C")!.SetActive(true);
        Assert.Equal(["create c peer=B icon=-", "enable c"], Probe.Log);
    }

    [Fact]
    public void Under_an_inactive_parent_the_callbacks_wait_for_its_activation()
    {
        var parent = new SceneObject("Parent");
        parent.SetActive(false);

        // No resolver is passed, so the icon is still pending when the callbacks run, and the log
        // shows "-" for it.
        var root = ObjectDocument.Parse(Probes).Build(parent.Transform).Root;

        Assert.Same(parent.Transform, root.Transform.Parent);
        Assert.Empty(Probe.Log);
        parent.SetActive(true);
        // Activating the parent wakes A and B. C is switched off itself, so it stays silent.
        Assert.Equal(["create a peer=B icon=-", "enable a", "create b peer=A icon=-", "enable b"], Probe.Log);
    }

    [Fact]
    public void Inside_an_outer_suspension_the_owner_of_that_scope_awakens_the_tree()
    {
        SceneObject root;
        // Build would normally wake the tree before it returns. Inside this scope it leaves that
        // to the caller, who must call AwakenTree once the scope has ended.
        using (Engine.SuspendCreation())
        {
            root = ObjectDocument.Parse(Probes).Build().Root;
            Assert.Empty(Probe.Log);
        }
        Engine.AwakenTree(root);
        // Four lines are create and enable for A and for B; C is inactive and adds none.
        Assert.Equal(4, Probe.Log.Count);
    }

    [Fact]
    public void Unresolved_assets_stay_pending_and_bind_later_even_inside_structs_and_lists()
    {
        // The resolver knows a single key, so icon is set during the build and the other assets
        // are left pending.
        var built = Complete().Build(assets: new TestAssets().Add("Assets/Art/icon.png"));
        var sink = built.Root.GetComponent<KitchenSink>()!;

        Assert.Equal("Assets/Art/icon.png", sink.icon!.AssetKey);
        // ToDictionary throws on a repeated key, so this also requires that no two bindings share
        // a field path.
        var pending = built.PendingAssets.ToDictionary(b => b.FieldPath);
        Assert.Equal(["stats.best.icon", "slot.icon", "slots[1].icon", "gallery[0]", "gallery[2]", "anything"], pending.Keys);
        var g2 = pending["gallery[2]"];
        Assert.Equal((sink, "gallery", 2, "Assets/Art/g2.png", typeof(TestAsset)), (g2.Component, g2.Field.Name, g2.ElementIndex, g2.Key, g2.AssetType));
        // ElementIndex is the place in the list even when the asset sits deeper, inside the struct
        // at slots[1]. It is -1 when the path goes through no list.
        Assert.Equal((1, -1), (pending["slots[1].icon"].ElementIndex, pending["stats.best.icon"].ElementIndex));
        // The type asked for is the field's declared type, so a field of the base class accepts
        // any engine object.
        Assert.Equal(typeof(EngineObject), pending["anything"].AssetType);
        Assert.Null(sink.gallery[2]);

        // Fills a slot while its binding is still pending. Binding must then keep this value,
        // although the resolver below knows the key.
        sink.gallery[0] = new TestAsset("set in code");
        var assets = new TestAssets();
        foreach (var key in pending.Values.Select(b => b.Key))
            assets.Add(key);
        // The slot filled in code counts as done too, otherwise 1 would remain.
        Assert.Equal(0, built.BindAssets(assets));

        Assert.Same(assets["Assets/Art/gold.png"], sink.stats.best.icon);
        Assert.Same(assets["Assets/Art/main.png"], sink.slot.icon);
        // The list's indexer returns a copy of the struct, so the icon is visible here because the
        // changed struct was stored back in the list.
        Assert.Same(assets["Assets/Art/b.png"], sink.slots[1].icon);
        Assert.Same(assets["Assets/Art/g2.png"], sink.gallery[2]);
        Assert.Same(assets["Assets/Data/any.bytes"], sink.anything);
        Assert.Equal("set in code", sink.gallery[0]!.AssetKey); // a slot filled meanwhile is left alone
        Assert.All(built.PendingAssets, b => Assert.True(b.IsBound));
    }

    [Fact]
    public void Binding_an_asset_of_the_wrong_type_names_the_document_object_and_field()
    {
        // With no resolver each asset stays pending, so a single binding can be picked out and
        // tried by hand.
        var built = Complete().Build();
        var binding = built.PendingAssets.Single(b => b.FieldPath == "gallery[2]");

        var error = Assert.Throws<DocumentException>(() => binding.Bind(new OtherAsset("Assets/Art/g2.png")));

        Assert.Equal(("ui/Complete.orlet", "Window", "components[1] Vessa.Tests.Documents.KitchenSink.gallery[2]"), (error.SourceName, error.ObjectPath, error.Field));
        Assert.Contains("asset 'Assets/Art/g2.png' is a OtherAsset, the field takes TestAsset", error.Message);
        // A refused asset doesn't use up the binding: it still counts as unbound.
        Assert.False(binding.IsBound);
    }

    [Fact]
    public void A_build_that_fails_leaves_no_objects_and_runs_no_callbacks()
    {
        var parent = new SceneObject("Parent");
        // The key is found but the asset has the wrong type, so the build fails after it has
        // started on the tree.
        var assets = new TestAssets().Add("Assets/i.png", new OtherAsset("Assets/i.png"));

        var error = Assert.Throws<DocumentException>(() => ObjectDocument.Parse(Probes).Build(parent.Transform, assets));

        Assert.Equal(("A", "components[0] Vessa.Tests.Documents.Probe.icon"), (error.ObjectPath, error.Field));
        Assert.Equal(0, parent.Transform.ChildCount);
        // Checked as well as the child count, since a half-built tree could have been detached
        // from the parent and left behind as a root.
        Assert.Equal([parent], SceneManager.ActiveScene.RootObjects);
        Assert.Empty(Probe.Log);
    }

    [Fact]
    public void With_duplicate_child_names_a_reference_takes_the_first_match()
    {
        // The leaves differ in their tags alone, so the tag tells which one was taken. The writer
        // relies on this rule when it refuses a reference to the second of two twins.
        const string twins = """
            {"name": "Root",
             "components": [{"type": "Vessa.Tests.Documents.KitchenSink", "fields": {"target": {"ref": "Item/Leaf"}}}],
             "children": [
               {"name": "Item", "children": [{"name": "Leaf", "tag": "first"}]},
               {"name": "Item", "children": [{"name": "Leaf", "tag": "second"}]}
             ]}
            """;

        var root = ObjectDocument.Parse(twins).Build().Root;

        Assert.Equal("first", root.GetComponent<KitchenSink>()!.target!.Tag);
    }

    [Fact]
    public void A_registered_alias_names_a_component_type_and_writing_uses_the_full_name()
    {
        ComponentTypes.RegisterAlias("Sink", typeof(KitchenSink));

        var root = ObjectDocument.Parse("""{"name": "A", "components": [{"type": "Sink", "fields": {"count": 3}}]}""").Build().Root;

        Assert.Equal(3, root.GetComponent<KitchenSink>()!.count);
        // The alias works for reading; written documents carry the full name and so don't depend
        // on the alias being registered.
        Assert.Contains("\"type\": \"Vessa.Tests.Documents.KitchenSink\"", DocumentWriter.ToJson(root));
    }
}
