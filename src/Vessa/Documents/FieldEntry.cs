using System.Reflection;

namespace Vessa;

/// <summary>One field that a document sets, with its value.</summary>
public sealed record FieldEntry(FieldInfo Field, FieldValue Value);
