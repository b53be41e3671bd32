/*
 * Holds what is needed to find and load one resource, along with the other locations it depends
 * on; no property can be reassigned after construction.
 */
namespace Vessa;

/// <summary>A plain resource location.</summary>
public sealed class ResourceLocation(string primaryKey, string internalId, string providerId, Type resourceType, IList<IResourceLocation>? dependencies = null, int dependencyHashCode = 0)
    : IResourceLocation
{
    public string PrimaryKey { get; } = primaryKey;
    public string InternalId { get; } = internalId;
    public string ProviderId { get; } = providerId;
    public Type ResourceType { get; } = resourceType;
    /// <summary>
    /// A null argument becomes an empty list, so HasDependencies needs no null check; a given list
    /// is kept, not copied.
    /// </summary>
    public IList<IResourceLocation> Dependencies { get; } = dependencies ?? [];
    public bool HasDependencies => Dependencies.Count > 0;
    public int DependencyHashCode { get; } = dependencyHashCode;

    public override string ToString() => $"{PrimaryKey} ({ProviderId})";
}
