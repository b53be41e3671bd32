using Vessa;

namespace Brask;

/// <summary>The resource service's view of the asset system: the providers registered with it and the loads it runs.</summary>
public sealed class ResourceManager
{
    public List<ResourceProvider> ResourceProviders { get; } = [];

    /// <summary>The loads the asset system holds, by id.</summary>
    public Dictionary<int, AssetOperationInfo> AssetOperationCache() => AssetSystem.Operations.ToDictionary(o => o.Id);
}
