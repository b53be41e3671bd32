namespace Vessa;

/// <summary>Where and how one resource is found: its key, the id its provider reads (a bundle path, an asset key), the provider, and the locations it needs first.</summary>
public interface IResourceLocation
{
    string PrimaryKey { get; }
    string InternalId { get; }
    string ProviderId { get; }
    IList<IResourceLocation> Dependencies { get; }
    bool HasDependencies { get; }
    int DependencyHashCode { get; }
    Type ResourceType { get; }
}
