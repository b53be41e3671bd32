/*
 * Builds small object trees in the engine, puts references into a KitchenSink on them and captures
 * the result with DocumentWriter. A reference is written when a path from the document's root or
 * scene leads back to the same object; otherwise the capture throws a DocumentException that
 * carries the source name, the holder's path and the field. The tests check both outcomes, for a
 * single tree and for a whole scene.
 */
using Vessa.Tests.Support;

namespace Vessa.Tests.Documents;

public sealed class DocumentWriterTests : EngineTest
{
    private const string Sink = "Vessa.Tests.Documents.KitchenSink";

    /// <summary>
    /// Both children are named "Item" on purpose: the path "Item" leads to the first, so the
    /// second, which has the Camera, can't be reached by name. The sink is the root's first
    /// component, hence components[0] in the expected field names.
    /// </summary>
    private static (SceneObject Root, KitchenSink Sink) Tree()
    {
        var root = new SceneObject("Root", typeof(KitchenSink));
        new SceneObject("Item").Transform.SetParent(root.Transform);
        new SceneObject("Item", typeof(Camera)).Transform.SetParent(root.Transform);
        return (root, root.GetComponent<KitchenSink>()!);
    }

    // What the field holds, the field the message names, what the reason says.
    public static TheoryData<string, string, string> Faults => new()
    {
        { "outside object", "target", "refers to 'Outside', which is outside the document being written" },
        { "outside camera in a list", "cams[0]", "refers to 'Outside', which is outside the document" },
        { "second of two same-named children", "target", "refers to 'Root/Item', which a path can't name: an earlier object on the way has the same name" },
        { "asset without a key", "anything", "holds the UnkeyedAsset 'generated', which has no asset key" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_field_that_a_document_cant_hold_fails_naming_it(string holds, string field, string reason)
    {
        var (root, sink) = Tree();
        var outside = new SceneObject("Outside", typeof(Camera));
        // The strings must match the rows of Faults: a row without a case would leave the sink
        // untouched, and the capture would then have nothing to complain about.
        switch (holds)
        {
            case "outside object": sink.target = outside; break;
            case "outside camera in a list": sink.cams = [outside.GetComponent<Camera>()!]; break;
            case "second of two same-named children": sink.target = root.Transform.GetChild(1).SceneObject; break;
            case "asset without a key": sink.anything = new UnkeyedAsset(); break;
        }

        var error = Assert.Throws<DocumentException>(() => DocumentWriter.Capture(root, "ui/Saved.orlet"));

        // ObjectPath is the object that holds the bad field, not the one it refers to, so it is
        // "Root" in each row.
        Assert.Equal(("ui/Saved.orlet", "Root", $"components[0] {Sink}.{field}"), (error.SourceName, error.ObjectPath, error.Field));
        Assert.Contains(reason, error.Reason);
    }

    [Fact]
    public void References_inside_the_tree_and_to_destroyed_objects_are_written_as_they_read()
    {
        var (root, sink) = Tree();
        var camera = root.Transform.GetChild(1).GetComponent<Camera>()!;
        var doomed = new SceneObject("Doomed");
        doomed.Transform.SetParent(root.Transform);
        sink.cam = camera; // "Item" would name the first Item, not the camera's object
        sink.target = doomed;
        // The field still holds the dead object here. The writer takes it for an empty reference,
        // so it raises no error and leaves "target" out of the JSON below.
        EngineObject.DestroyImmediate(doomed);

        var error = Assert.Throws<DocumentException>(() => DocumentWriter.Capture(root));
        Assert.Equal($"components[0] {Sink}.cam", error.Field);

        // With the name clash gone the same reference can be written. Its path starts below the
        // root: "Other", not "Root/Other".
        root.Transform.GetChild(1).SceneObject.Name = "Other";
        var json = DocumentWriter.ToJson(root);
        Assert.Contains("\"cam\": {\"ref\": \"Other\"}", json);
        Assert.DoesNotContain("\"target\"", json);
        Assert.DoesNotContain("Doomed", json);
    }

    [Fact]
    public void A_reference_to_an_object_in_another_scene_fails_and_one_across_roots_is_kept()
    {
        var here = SceneManager.LoadScene("Here", LoadSceneMode.Single);
        var holder = new SceneObject("Holder", typeof(KitchenSink));
        var beside = new SceneObject("Beside");
        var sink = holder.GetComponent<KitchenSink>()!;
        sink.target = beside;
        // In a scene document a path starts with the name of a root, so one root can refer to
        // another. Fields still at their defaults are left out, which is why "target" stands
        // alone.
        DocumentAssert.SameJson(
            """{"scene": "Here", "objects": [{"name": "Holder", "components": [{"type": "Vessa.Tests.Documents.KitchenSink", "fields": {"target": {"ref": "Beside"}}}]}, {"name": "Beside"}]}""",
            DocumentWriter.ToJson(here));

        var elsewhere = SceneManager.LoadScene("Elsewhere", LoadSceneMode.Additive);
        // "Here" is still the active scene after an additive load, so an object made outside
        // PopulateInto would land there and the reference would be valid.
        SceneManager.PopulateInto(elsewhere, _ => sink.target = new SceneObject("Far"));

        var error = Assert.Throws<DocumentException>(() => DocumentWriter.Capture(here, "scenes/Here.vessa"));
        Assert.Equal(("scenes/Here.vessa", "Holder", $"components[0] {Sink}.target"), (error.SourceName, error.ObjectPath, error.Field));
    }
}
