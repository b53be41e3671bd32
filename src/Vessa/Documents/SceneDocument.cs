using System.Text;

namespace Vessa;

/// <summary>A scene (".vessa"): a name and its root object trees. References may cross from one root to another.</summary>
public sealed class SceneDocument
{
    internal SceneDocument(string sourceName, string name, IReadOnlyList<ObjectNode> objects)
    {
        SourceName = sourceName;
        Name = name;
        Objects = objects;
    }

    public const string Extension = ".vessa";

    /// <summary>The file or key it was read from, or "&lt;memory&gt;"; messages name it.</summary>
    public string SourceName { get; }

    public string Name { get; }

    public IReadOnlyList<ObjectNode> Objects { get; }

    public static SceneDocument Parse(string json, string sourceName = DocumentException.MemorySource) =>
        Parse(Encoding.UTF8.GetBytes(json), sourceName);

    public static SceneDocument Parse(ReadOnlyMemory<byte> utf8Json, string sourceName = DocumentException.MemorySource) =>
        DocumentReader.ReadScene(utf8Json, sourceName);

    public static SceneDocument ReadFile(string path) => Parse(DocumentFiles.Read(path), path);

    /// <summary>
    /// Loads the scene in <paramref name="mode"/>. The objects are built first, so a document that fails
    /// leaves the loaded scenes as they were; their callbacks run once all roots are in the scene.
    /// </summary>
    public BuiltScene Build(LoadSceneMode mode = LoadSceneMode.Single, IAssetResolver? assets = null)
    {
        var builder = new DocumentBuilder(SourceName, assets);
        var roots = builder.Build(Objects);
        var path = SourceName == DocumentException.MemorySource ? "" : SourceName;
        var scene = SceneManager.LoadScene(Name, mode, s => Place(s, roots), path);
        return new BuiltScene(scene, roots, builder.Pending);
    }

    /// <summary>Adds the document's objects to a scene that is already loaded (for loaders that manage scenes themselves).</summary>
    public BuiltScene BuildInto(Scene scene, IAssetResolver? assets = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded)
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        var builder = new DocumentBuilder(SourceName, assets);
        var roots = builder.Build(Objects);
        SceneManager.PopulateInto(scene, s => Place(s, roots));
        return new BuiltScene(scene, roots, builder.Pending);
    }

    public string ToJson() => DocumentWriter.ToJson(this);

    public void Save(string path) => DocumentFiles.Write(path, DocumentWriter.ToUtf8(this));

    private static void Place(Scene scene, SceneObject[] roots)
    {
        foreach (var root in roots)
            scene.AddRoot(root);
        if (Engine.CreationSuspended)
            return;
        foreach (var root in roots)
            Engine.AwakenTree(root);
    }
}
