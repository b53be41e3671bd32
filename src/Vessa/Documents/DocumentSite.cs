namespace Vessa;

/// <summary>Where in a document a value sits, for error messages: source, object path and field.</summary>
internal readonly record struct DocumentSite(string Source, string ObjectPath, string Field)
{
    public DocumentSite WithField(string field) => this with { Field = field };

    /// <summary>A named part of this field ("transform" + "position" = "transform.position").</summary>
    public DocumentSite Member(string name) => this with { Field = Field.Length == 0 ? name : Field + "." + name };

    public DocumentSite Element(int index) => this with { Field = $"{Field}[{index}]" };

    public DocumentException Fail(string reason, Exception? inner = null) => new(Source, ObjectPath, Field, reason, inner);
}
