/*
 * Builds the lookup table in two passes, bundles first and assets second, because an asset's
 * location holds its bundle's location object as its one dependency.
 */
namespace Vessa;

/// <summary>The catalogue as a resource locator: every bundle under its file name, every asset under its key, depending on its bundle.</summary>
internal static class CatalogLocator
{
    public const string Id = "Catalog";

    public static ResourceLocator Build(AssetCatalog catalog, string runtimePath)
    {
        var locator = new ResourceLocator(Id);
        var bundles = new Dictionary<string, IResourceLocation>(StringComparer.Ordinal);
        foreach (var bundle in catalog.Bundles)
        {
            // Backslashes become forward slashes, so the bundle's id has the same form on Windows
            // as elsewhere.
            var location = new ResourceLocation(bundle.Name, Path.Combine(runtimePath, bundle.Name).Replace('\\', '/'), ResourceProviders.Bundle, typeof(object));
            bundles[bundle.Name] = location;
            locator.Add(bundle.Name, location);
        }
        foreach (var entry in catalog.Entries)
        {
            var scene = entry.Kind == AssetKind.Scene;
            var type = scene ? typeof(Scene) : AssetKinds.ProductFor(entry.Kind, typeof(object))!;
            // The catalogue must list the bundle of each entry; an unlisted name stops the build
            // here with KeyNotFoundException.
            var bundle = bundles[entry.Bundle];
            // Assets of one bundle share this dependency hash; .NET seeds string hashes per
            // process, so it must not be stored.
            locator.Add(entry.Key, new ResourceLocation(entry.Key, entry.Key, scene ? ResourceProviders.Scene : ResourceProviders.BundledAsset, type,
                [bundle], StringComparer.Ordinal.GetHashCode(entry.Bundle)));
        }
        return locator;
    }
}
