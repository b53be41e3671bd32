using System.Text;

namespace Vessa;

/// <summary>
/// A template (".orlet"): one object tree read once and built any number of times. Reading checks the whole
/// document, references included, so building a read document fails only on an asset of the wrong type.
/// Reading may run on any thread; building runs on the main thread. The format is described in Format.md.
/// </summary>
public sealed class ObjectDocument
{
    internal ObjectDocument(string sourceName, ObjectNode root)
    {
        SourceName = sourceName;
        Root = root;
    }

    public const string Extension = ".orlet";

    /// <summary>The file or key it was read from, or "&lt;memory&gt;"; messages name it.</summary>
    public string SourceName { get; }

    public ObjectNode Root { get; }

    public static ObjectDocument Parse(string json, string sourceName = DocumentException.MemorySource) =>
        Parse(Encoding.UTF8.GetBytes(json), sourceName);

    public static ObjectDocument Parse(ReadOnlyMemory<byte> utf8Json, string sourceName = DocumentException.MemorySource) =>
        DocumentReader.ReadTemplate(utf8Json, sourceName);

    public static ObjectDocument ReadFile(string path) => Parse(DocumentFiles.Read(path), path);

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> (or at the root of the scene new objects go to). All
    /// fields are set, references point into the new tree and the assets <paramref name="assets"/> resolves
    /// are in place before the created and enabled callbacks run. Inside an outer
    /// <see cref="Engine.SuspendCreation"/> scope the callbacks wait for that scope's owner.
    /// </summary>
    public BuiltTemplate Build(Transform? parent = null, IAssetResolver? assets = null)
    {
        if (parent is not null && !parent.IsAlive)
            throw new ArgumentException($"Can't build '{Root.Name}' under the destroyed object '{parent.Name}'.", nameof(parent));
        var builder = new DocumentBuilder(SourceName, assets);
        var root = builder.Build([Root])[0];
        if (parent is not null)
            root.Transform.AttachRaw(parent);
        else
            SceneManager.CreationScene.AddRoot(root);
        if (!Engine.CreationSuspended)
            Engine.AwakenTree(root);
        return new BuiltTemplate(root, builder.Pending);
    }

    public string ToJson() => DocumentWriter.ToJson(this);

    public void Save(string path) => DocumentFiles.Write(path, DocumentWriter.ToUtf8(this));
}
