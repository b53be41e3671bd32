/*
 * Checks that a faulty template or scene document is refused with a DocumentException that says
 * where the fault is and why. A table of cases feeds one theory, which parses each document and
 * compares the source, object path, field and reason of the error. Further tests pin the exact
 * wording of one message, cover errors from files on disk, and show which departures from strict
 * JSON are accepted. The helper methods wrap a fragment of fields in a whole document, so that a
 * case can show just the part that is wrong.
 */
using Vessa.Tests.Support;

namespace Vessa.Tests.Documents;

public sealed class BadDocumentTests : EngineTest
{
    /// <summary>
    /// Handed to Parse beside the JSON text as a label. The theory expects it back as the error's
    /// SourceName and at the start of its message.
    /// </summary>
    private const string TemplateSource = "ui/Bad.orlet";
    private const string SceneSource = "scenes/Bad.vessa";
    /// <summary>
    /// Documents name component types by their full name, so this text must follow the class if it
    /// is renamed or moved to another namespace. The expected field locations are built from it as
    /// well.
    /// </summary>
    private const string Sink = "Vessa.Tests.Documents.KitchenSink";

    /// <summary>A template whose root holds a KitchenSink with <paramref name="fields"/>, beside a child "E" with one camera.</summary>
    private static string SinkWith(string fields) =>
        "{\"name\": \"R\", \"components\": [{\"type\": \"" + Sink + "\", \"fields\": {" + fields + "}}], " +
        "\"children\": [{\"name\": \"E\", \"components\": [{\"type\": \"Vessa.Camera\"}]}]}";

    /// <summary>
    /// Takes the inside of the "fields" object as raw JSON, without the braces. That allows cases a
    /// serializer wouldn't write, such as the same key given twice.
    /// </summary>
    private static string CameraWith(string fields) =>
        "{\"name\": \"R\", \"components\": [{\"type\": \"Vessa.Camera\", \"fields\": {" + fields + "}}]}";

    /// <summary>
    /// The scene counterpart of SinkWith, without the child "E". References in a scene start at the
    /// name of a root object, whereas in a template they start below its root, so the two need
    /// separate cases.
    /// </summary>
    private static string SceneSinkWith(string fields) =>
        "{\"scene\": \"S\", \"objects\": [{\"name\": \"R\", \"components\": [{\"type\": \"" + Sink + "\", \"fields\": {" + fields + "}}]}]}";

    // kind, document, object path, field, what the reason says
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        { "template", "{\n  \"name\": \"A\"\n  \"active\": true\n}", "", "", "invalid JSON at line 3, position 3" },
        { "template", "[1]", "(root)", "", "expected an object {\"name\": ...}, got [1]" },
        { "template", """{"active": true}""", "(root)", "name", "missing: every object has a name" },
        { "template", """{"name": "A", "children": [{"name": "B", "children": [{}]}]}""", "A/B/children[0]", "name", "missing" },
        { "template", """{"scene": "S", "objects": []}""", "(root)", "scene", "this is a scene document" },
        { "template", """{"name": "A", "colour": 1}""", "A", "colour", "unknown key" },
        { "template", """{"name": "A", "children": [{"name": "B", "tag": "x", "tag": "y"}]}""", "A/B", "tag", "the key appears twice" },
        { "template", """{"name": "A", "children": [{"name": "B", "layer": "Nope"}]}""", "A/B", "layer", "unknown layer 'Nope'" },
        { "template", """{"name": "A", "layer": 40}""", "A", "layer", "layer 40 is out of range" },
        { "template", """{"name": "A", "transform": {"anchorMin": [0, 0]}}""", "A", "transform.anchorMin", "add \"kind\": \"rect\"" },
        { "template", """{"name": "A", "transform": {"kind": "rect", "position": [0, 0, 0]}}""", "A", "transform.position", "placed by anchoredPosition" },
        { "template", """{"name": "A", "transform": {"position": [1, 2]}}""", "A", "transform.position", "expected 3 numbers [x, y, z], got [1, 2]" },
        { "template", """{"name": "A", "transform": {"scale": [1, "x", 1]}}""", "A", "transform.scale[1]", "expected a number, got \"x\"" },
        { "template", """{"name": "A", "components": [{"type": "Vessa.Nope"}]}""", "A", "components[0]", "unknown component type 'Vessa.Nope'" },
        { "template", """{"name": "A", "components": [{"type": "System.String"}]}""", "A", "components[0]", "'System.String' is not a component type" },
        { "template", """{"name": "A", "components": [{"type": "Vessa.RectTransform"}]}""", "A", "components[0]", "set it under \"transform\"" },
        { "template", """{"name": "A", "components": [{"fields": {}}]}""", "A", "components[0]", "missing \"type\"" },
        { "template", """{"name": "A", "components": [{"type": "Vessa.Tests.Documents.Marker", "enabled": false}]}""", "A", "components[0] Vessa.Tests.Documents.Marker.enabled", "only behaviours have an enabled switch" },
        { "template", CameraWith("\"dpth\": 1"), "R", "components[0] Vessa.Camera.dpth", "unknown field (Camera has: backgroundColor, depth," },
        { "template", CameraWith("\"depth\": \"abc\""), "R", "components[0] Vessa.Camera.depth", "expected a number, got \"abc\"" },
        { "template", CameraWith("\"depth\": 1, \"depth\": 2"), "R", "components[0] Vessa.Camera.depth", "the key appears twice" },
        { "template", CameraWith("\"clearFlags\": \"Sky\""), "R", "components[0] Vessa.Camera.clearFlags", "expected a CameraClearFlags name (SolidColor, Depth, Nothing) or number" },
        { "template", CameraWith("\"clearFlags\": \"1\""), "R", "components[0] Vessa.Camera.clearFlags", "expected a CameraClearFlags name" },
        { "template", CameraWith("\"backgroundColor\": \"#12345\""), "R", "components[0] Vessa.Camera.backgroundColor", "expected a colour" },
        { "template", CameraWith("\"depth\": 1e40"), "R", "components[0] Vessa.Camera.depth", "out of range for a float" },
        { "template", SinkWith("\"count\": 1.5"), "R", $"components[0] {Sink}.count", "expected a whole number, got 1.5" },
        { "template", SinkWith("\"small\": 256"), "R", $"components[0] {Sink}.small", "256 is out of range for byte" },
        { "template", SinkWith("\"mood\": \"Calm, Happy\""), "R", $"components[0] {Sink}.mood", "expected a Mood name" },
        { "template", SinkWith("\"v3\": null"), "R", $"components[0] {Sink}.v3", "expected 3 numbers [x, y, z], got null" },
        { "template", SinkWith("\"numbers\": [1, \"x\", 3]"), "R", $"components[0] {Sink}.numbers[1]", "expected a whole number, got \"x\"" },
        { "template", SinkWith("\"numbers\": 3"), "R", $"components[0] {Sink}.numbers", "expected a list, got 3" },
        { "template", SinkWith("\"stats\": {\"hpp\": 1}"), "R", $"components[0] {Sink}.stats.hpp", "unknown field (Stats has: hp, weights, owner, best)" },
        { "template", SinkWith("\"slots\": [{}, {\"icon\": {\"ref\": \"\"}}]"), "R", $"components[0] {Sink}.slots[1].icon", "takes an asset key" },
        { "template", SinkWith("\"lookup\": {}"), "R", $"components[0] {Sink}.lookup", "a field of type Dictionary<string, int> can't be set from a document" },
        { "template", SinkWith("\"target\": {\"ref\": \"E/Nope\"}"), "R", $"components[0] {Sink}.target", "reference 'E/Nope' not found" },
        { "template", SinkWith("\"target\": \"E\""), "R", $"components[0] {Sink}.target", "expected a reference {\"ref\": \"path\"} or null, got \"E\"" },
        { "template", SinkWith("\"target\": {\"asset\": \"Assets/x.png\"}"), "R", $"components[0] {Sink}.target", "takes a reference {\"ref\": \"path\"}, not an asset key" },
        { "template", SinkWith("\"target\": {\"ref\": \"E\", \"component\": \"Vessa.Camera\"}"), "R", $"components[0] {Sink}.target.component", "a SceneObject field takes the object itself" },
        { "template", SinkWith("\"cam\": {\"ref\": \"\"}"), "R", $"components[0] {Sink}.cam", "reference '': the object has no Camera" },
        { "template", SinkWith("\"cam\": {\"ref\": \"E\", \"component\": \"Vessa.Tests.Documents.Probe\"}"), "R", $"components[0] {Sink}.cam.component", "a Probe doesn't fit a field of type Camera" },
        { "template", SinkWith("\"cams\": [{\"ref\": \"E\", \"index\": 1}]"), "R", $"components[0] {Sink}.cams[0]", "the object has only 1 Camera, index 1 asked" },
        { "template", SinkWith("\"anyComponent\": {\"ref\": \"E\", \"component\": \"Vessa.Nope\"}"), "R", $"components[0] {Sink}.anyComponent.component", "unknown component type 'Vessa.Nope'" },
        { "template", SinkWith("\"icon\": {\"ref\": \"E\"}"), "R", $"components[0] {Sink}.icon", "takes an asset key {\"asset\": \"Assets/...\"}, not a reference" },
        { "template", SinkWith("\"icon\": {\"asset\": \"\"}"), "R", $"components[0] {Sink}.icon.asset", "the asset key is empty" },
        { "template", SinkWith("\"icon\": {\"asset\": \"Assets/x.png\", \"kind\": 1}"), "R", $"components[0] {Sink}.icon.kind", "unknown key" },
        { "scene", "{\"objects\": []}", "", "scene", "missing: the scene's name" },
        { "scene", "{\"scene\": \"S\", \"objcts\": []}", "", "objcts", "unknown key (a scene document has scene and objects)" },
        { "scene", "{\"scene\": \"S\", \"objects\": [{\"name\": \"R\", \"children\": [{\"name\": \"C\", \"tag\": 5}]}]}", "R/C", "tag", "expected a string, got 5" },
        { "scene", "{\"scene\": \"S\", \"objects\": [{\"name\": \"R\"}, 7]}", "objects[1]", "", "expected an object" },
        { "scene", SceneSinkWith("\"target\": {\"ref\": \"\"}"), "R", $"components[0] {Sink}.target", "starts with the name of a root object" },
        { "scene", SceneSinkWith("\"target\": {\"ref\": \"Other/R\"}"), "R", $"components[0] {Sink}.target", "reference 'Other/R' not found" },
    };

    /// <summary>
    /// The object path joins names with slashes. Where an object has no usable name, its position
    /// stands in: "A/B/children[0]" for a nameless child, "objects[1]" for a scene entry that is no
    /// object, "(root)" for the root of a template. Faults that belong to the document as a whole,
    /// such as broken JSON or a misspelt top-level key in a scene, carry no object path.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_document_fails_naming_the_file_object_field_and_reason(string kind, string json, string objectPath, string field, string reason)
    {
        // The same choice is made again below for the parser. The two must agree, or a scene case
        // would be compared with the template's source.
        var source = kind == "scene" ? SceneSource : TemplateSource;

        // Build is never called, so everything in the table has to be found while parsing: syntax,
        // unknown keys, component types, value ranges, and also references to objects that aren't
        // there. A check moved from parsing to building would fail its cases here, because no
        // exception would be thrown.
        var error = Assert.Throws<DocumentException>(() =>
        {
            if (kind == "scene")
                SceneDocument.Parse(json, source);
            else
                ObjectDocument.Parse(json, source);
        });

        // The field starts with the component's index and type and then follows the value inward.
        // For a fault in the second slot the path is "R" and the field ends in
        // "KitchenSink.slots[1].icon". The first slot is an empty object, which is accepted, so
        // the index also shows that the reader got past it.
        Assert.Equal((source, objectPath, field), (error.SourceName, error.ObjectPath, error.Field));
        Assert.Contains(reason, error.Reason);
        // This and the checks below fix the layout of the message: the source and a colon first,
        // the location in between, the reason last with nothing after it. A suffix added to the
        // message would break the theory for every case.
        Assert.StartsWith(source + ": ", error.Message);
        Assert.Contains(objectPath, error.Message);
        Assert.Contains(field, error.Message);
        Assert.EndsWith(error.Reason, error.Message);
    }

    [Fact]
    public void The_message_reads_as_one_line_with_every_part()
    {
        // The camera sits on a child, so the message has to show a joined object path as well as
        // the component's index, type and field.
        var error = Assert.Throws<DocumentException>(() =>
            ObjectDocument.Parse("""{"name": "Root", "children": [{"name": "Panel", "components": [{"type": "Vessa.Camera", "fields": {"depth": "abc"}}]}]}""", "ui/Main.orlet"));

        // The theory accepts differences in punctuation, but this exact comparison doesn't. A
        // change to how the parts are joined shows up here first.
        Assert.Equal("ui/Main.orlet: object 'Root/Panel', components[0] Vessa.Camera.depth: expected a number, got \"abc\"", error.Message);
    }

    [Fact]
    public void Files_that_are_missing_or_bad_are_named_by_their_path()
    {
        // The random name gives each run its own folder, so runs at the same time don't disturb
        // each other.
        var folder = Path.Combine(Path.GetTempPath(), $"vessa-bad-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            // This file is never created. ReadFile has to report that as a DocumentException,
            // since Assert.Throws accepts exactly that type and would fail on a plain file error.
            var missing = Path.Combine(folder, "Missing.orlet");
            var bad = Path.Combine(folder, "Bad.vessa");
            // The name is a number, so it can't serve in the object path.
            File.WriteAllText(bad, "{\"scene\": \"S\", \"objects\": [{\"name\": 3}]}");

            var notRead = Assert.Throws<DocumentException>(() => ObjectDocument.ReadFile(missing));
            var badValue = Assert.Throws<DocumentException>(() => SceneDocument.ReadFile(bad));

            Assert.StartsWith(missing + ": can't be read", notRead.Message);
            // The source is the full path that was read, and the object is given by its position,
            // "objects[0]", because its name is the very value at fault.
            Assert.Equal((bad, "objects[0]", "name"), (badValue.SourceName, badValue.ObjectPath, badValue.Field));
        }
        finally
        {
            // Runs even when an assertion fails. The folder still holds Bad.vessa, so the delete
            // has to be recursive.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Comments_trailing_commas_and_a_byte_order_mark_are_allowed()
    {
        // The text has a line comment and a comma after the last item at three levels: in the
        // child object, in the list of children and in the root object. The first character is the
        // byte order mark itself.
        var text = "\uFEFF{\n  // the window\n  \"name\": \"A\",\n  \"children\": [{\"name\": \"B\",},],\n}";

        // UTF8.GetBytes adds no mark of its own, but it encodes the one in the string as the bytes
        // EF BB BF. The overload that takes bytes therefore has to skip them before the first
        // brace.
        var document = ObjectDocument.Parse(System.Text.Encoding.UTF8.GetBytes(text));

        // Single also fails on two children, so the trailing comma in the list must not count as
        // another entry.
        Assert.Equal("B", document.Root.Children.Single().Name);
    }
}
