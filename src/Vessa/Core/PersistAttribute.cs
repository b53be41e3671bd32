namespace Vessa;

/// <summary>Marks a non-public field as part of a component's saved state (documents and copies).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PersistAttribute : Attribute;

/// <summary>Keeps a public field out of a component's saved state.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotPersistedAttribute : Attribute;
