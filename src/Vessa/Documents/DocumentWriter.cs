using System.Text;

namespace Vessa;

/// <summary>
/// Writes live objects as documents. A reference to an object outside the written tree (or scene) is an
/// error naming the field, never silently dropped: the file would load with the link missing. So is an
/// asset without a key. A reference to a destroyed object is written as null, which is what it reads as.
/// </summary>
public static class DocumentWriter
{
    /// <summary>The template document of <paramref name="root"/> and its descendants.</summary>
    public static ObjectDocument Capture(SceneObject root, string sourceName = DocumentException.MemorySource)
    {
        ArgumentNullException.ThrowIfNull(root);
        return new ObjectDocument(sourceName, DocumentCapture.CaptureTemplate(root, sourceName));
    }

    /// <summary>The scene document of a loaded scene's roots.</summary>
    public static SceneDocument Capture(Scene scene, string sourceName = DocumentException.MemorySource)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return new SceneDocument(sourceName, scene.Name, DocumentCapture.CaptureScene(scene, sourceName));
    }

    public static string ToJson(SceneObject root) => ToJson(Capture(root));

    public static string ToJson(Scene scene) => ToJson(Capture(scene));

    public static string ToJson(ObjectDocument document) => Encoding.UTF8.GetString(ToUtf8(document));

    public static string ToJson(SceneDocument document) => Encoding.UTF8.GetString(ToUtf8(document));

    public static byte[] ToUtf8(ObjectDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        return JsonOutput.ToUtf8(DocumentJson.Node(document.Root));
    }

    public static byte[] ToUtf8(SceneDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        return JsonOutput.ToUtf8(DocumentJson.Scene(document));
    }
}
