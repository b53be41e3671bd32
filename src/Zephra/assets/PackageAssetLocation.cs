using Vessa;

namespace Brask;

/// <summary>
/// An asset of a package list: found under its name, read by the provider it names, after the bundles of its
/// dependency key (shared by every asset that needs the same bundles in the same order).
/// </summary>
public sealed class PackageAssetLocation(string name, string providerId, Type resourceType, string dependencyKey,
    IList<IResourceLocation> dependencies, int dependencyHashCode) : IResourceLocation
{
    public string PrimaryKey { get; } = name;
    public string InternalId { get; } = name;
    public string ProviderId { get; } = providerId;
    public Type ResourceType { get; } = resourceType;

    /// <summary>The key under which the locator holds the bundles this asset needs.</summary>
    public string DependencyKey { get; } = dependencyKey;

    public IList<IResourceLocation> Dependencies { get; } = dependencies;
    public bool HasDependencies => Dependencies.Count > 0;
    public int DependencyHashCode { get; } = dependencyHashCode;

    public override string ToString() => $"{PrimaryKey} ({ProviderId})";
}
