/*
 * Checks that documents survive the trip from text to objects and back. Fixture documents are
 * parsed, built into live objects and written again, then compared either as JSON, where key order
 * doesn't matter, or as exact text. Other tests take shortcuts along that path: capturing objects
 * without JSON, leaving out default values, and saving to a file.
 */
using Vessa.Tests.Support;

namespace Vessa.Tests.Documents;

public sealed class DocumentRoundTripTests : EngineTest
{
    private const string Source = "ui/Complete.orlet";

    /// <summary>
    /// Has to match the asset keys used in Complete.orlet, because the number of pending assets is
    /// compared with its length.
    /// </summary>
    private static readonly string[] s_assetKeys =
    [
        "Assets/Art/gold.png", "Assets/Art/main.png", "Assets/Art/b.png", "Assets/Art/icon.png",
        "Assets/Art/g0.png", "Assets/Art/g2.png", "Assets/Data/any.bytes",
    ];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_complete_template_read_built_and_written_is_the_same_document(bool resolveAssets)
    {
        var text = FixtureFiles.Read("Complete.orlet");
        var assets = new TestAssets();
        if (resolveAssets)
        {
            // With the keys registered the slots are filled and nothing stays pending. Without
            // them the written document must still be the same.
            foreach (var key in s_assetKeys)
                assets.Add(key);
        }

        var built = ObjectDocument.Parse(text, Source).Build(assets: assets);
        var written = DocumentWriter.ToJson(built.Root);

        DocumentAssert.SameJson(text, written);
        // Unresolved asset slots stay empty but keep their keys for the writer.
        Assert.Equal(resolveAssets ? 0 : s_assetKeys.Length, built.PendingAssets.Count);
    }

    [Fact]
    public void Written_documents_read_back_to_the_same_text_and_stay_readable()
    {
        var first = DocumentWriter.ToJson(ObjectDocument.Parse(FixtureFiles.Read("Complete.orlet")).Build().Root);
        var second = DocumentWriter.ToJson(ObjectDocument.Parse(first).Build().Root);

        // Compares exact text, so key order and layout must be stable too, not just the values.
        Assert.Equal(first, second);
        Assert.Contains("\"anchoredPosition\": [0, 40, -5]", first);
        // Characters outside ASCII are written as they are, while quotes are escaped.
        Assert.Contains("\"title\": \"窗口 \\\"main\\\"\"", first);
        Assert.Contains("\"rotation\": [10, 20, 30]", first);
        Assert.Contains("\"layer\": 17", first);
        // JSON has no number for infinity, so it is written as a string.
        Assert.Contains("\"limit\": \"Infinity\"", first);
        Assert.DoesNotContain("\r", first);
    }

    [Fact]
    public void A_captured_document_builds_without_going_through_json()
    {
        var original = ObjectDocument.Parse(FixtureFiles.Read("Complete.orlet")).Build().Root;

        var copy = DocumentWriter.Capture(original).Build().Root;

        Assert.Equal(DocumentWriter.ToJson(original), DocumentWriter.ToJson(copy));
        var sink = copy.GetComponent<KitchenSink>()!;
        // References must lead to the objects of the copy. One still pointing into the original
        // would write the same JSON and pass the comparison above.
        Assert.Same(copy.Find("Body/Hidden"), sink.target);
        // The object has two cameras, so the reference must keep its index as well as the object
        // and type.
        Assert.Same(copy.Find("Body/Eye")!.GetComponents<Camera>()[1], sink.cams[1]);
    }

    [Fact]
    public void Values_given_at_their_defaults_are_read_and_left_out_when_written()
    {
        const string explicitDefaults = """
            {"name": "A", "active": true, "layer": "Default", "tag": "Untagged",
             "transform": {"kind": "plain", "position": [0, 0, 0], "rotation": [0, 0, 0], "scale": [1, 1, 1]},
             "components": [{"type": "Vessa.Camera", "enabled": true,
                             "fields": {"depth": 0, "clearFlags": "SolidColor", "cullingMask": -1}}]}
            """;

        var written = ObjectDocument.Parse(explicitDefaults).Build().Root;

        // Even the whole transform block goes, since each value in it is a default.
        DocumentAssert.SameJson("""{"name": "A", "components": [{"type": "Vessa.Camera"}]}""", DocumentWriter.ToJson(written));
    }

    [Fact]
    public void A_scene_read_built_and_written_is_the_same_document()
    {
        var text = FixtureFiles.Read("Town.vessa");

        var built = SceneDocument.Parse(text).Build();

        DocumentAssert.SameJson(text, DocumentWriter.ToJson(built.Scene));
    }

    [Fact]
    public void Saved_files_read_back_with_their_path_as_source()
    {
        // The random name keeps runs apart, and the finally block removes the file even when an
        // assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"vessa-doc-{Guid.NewGuid():N}{ObjectDocument.Extension}");
        try
        {
            var root = ObjectDocument.Parse(FixtureFiles.Read("Complete.orlet")).Build().Root;
            DocumentWriter.Capture(root).Save(path);

            var read = ObjectDocument.ReadFile(path);

            Assert.Equal(path, read.SourceName);
            // The document read is written directly, without building it, and must equal the text
            // written from the live objects.
            Assert.Equal(DocumentWriter.ToJson(root), read.ToJson());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
