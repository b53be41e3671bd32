namespace Vessa;

/// <summary>
/// A document that can't be read, built or written. The message names the file (or "&lt;memory&gt;"), the
/// object path ("Root/Panel/Button"), the field ("components[1] Vessa.Camera.depth") and what was wrong.
/// </summary>
public sealed class DocumentException : Exception
{
    /// <summary>The source name of a document that didn't come from a file.</summary>
    public const string MemorySource = "<memory>";

    public DocumentException(string sourceName, string objectPath, string field, string reason, Exception? inner = null)
        : base(Format(sourceName, objectPath, field, reason), inner)
    {
        SourceName = sourceName;
        ObjectPath = objectPath;
        Field = field;
        Reason = reason;
    }

    public string SourceName { get; }

    /// <summary>The path of names from the document's top to the object; empty when the fault isn't in an object.</summary>
    public string ObjectPath { get; }

    /// <summary>The key or component field at fault; empty when the fault is the whole object or document.</summary>
    public string Field { get; }

    public string Reason { get; }

    private static string Format(string source, string objectPath, string field, string reason)
    {
        var where = source;
        if (objectPath.Length > 0)
            where += $": object '{objectPath}'";
        if (field.Length > 0)
            where += (objectPath.Length > 0 ? ", " : ": ") + field;
        return $"{where}: {reason}";
    }
}
