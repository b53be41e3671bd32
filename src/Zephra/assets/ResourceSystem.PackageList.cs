using System.Globalization;
using Vessa;

namespace Brask;

/// <summary>Registration of a binary package list as a further resource locator.</summary>
public sealed partial class ResourceSystem
{
    /// <summary>
    /// Reads the package list and adds its bundles and assets to <paramref name="locator"/>, then registers
    /// the locator and the bundle providers and runs <see cref="ResourceInitComplete"/>. The whole list is
    /// read before anything is added: a damaged one adds nothing and its error reaches the caller.
    /// </summary>
    /// <exception cref="InvalidDataException">The list is truncated, or a count in it is negative or more than its bytes can hold.</exception>
    public void ParsePackageList(ResourceLocator locator, string dataPath, string fileUri, byte[]? bytes, string? errorMessage)
    {
        ArgumentNullException.ThrowIfNull(locator);
        if (bytes is null || bytes.Length == 0)
            EngineConsole.Error(string.Format("Package list '{0}' is invalid, error message is '{1}'.", fileUri, string.IsNullOrEmpty(errorMessage) ? "<Empty>" : errorMessage));
        List<PackageListEntry> entries;
        try
        {
            entries = PackageListReader.Read(bytes);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Package list '{fileUri}' {e.Message}", e);
        }
        foreach (var entry in entries)
            AddAsset(locator, dataPath, entry);
        m_ResourceLocators.Add(locator);
        ResourceManager.ResourceProviders.Add(new ResourceProvider(ResourceProviders.Bundle));
        ResourceManager.ResourceProviders.Add(new ResourceProvider(ResourceProviders.BundledAsset));
        GC.Collect();
        ResourceInitComplete?.Invoke();
    }

    /// <summary>The dependency key of a list of bundle paths: 17, then h × 31 + the path's hash for each, wrapping.</summary>
    public static string DependencyKeyOf(IEnumerable<string> bundlePaths) => DependencyHash(bundlePaths).ToString(CultureInfo.InvariantCulture);

    private static int DependencyHash(IEnumerable<string> bundlePaths)
    {
        var h = 17;
        foreach (var path in bundlePaths)
            h = unchecked(h * 31 + PathHash(path));
        return h;
    }

    private static int PathHash(string path) => StringComparer.Ordinal.GetHashCode(path);

    private static string BundlePath(string dataPath, string bundle) => (dataPath + "/AssetBundles/" + bundle).Replace('\\', '/');

    private void AddAsset(ResourceLocator locator, string dataPath, PackageListEntry entry)
    {
        var paths = entry.Bundles.Select(b => BundlePath(dataPath, b)).ToArray();
        var bundles = new List<IResourceLocation>(paths.Length);
        foreach (var path in paths)
        {
            if (!locator.Locate(path, null, out var known))
            {
                var location = new ResourceLocation(path, path, ResourceProviders.Bundle, typeof(object), null, PathHash(path));
                locator.Add(path, location);
                bundles.Add(location);
            }
            else
                bundles.Add(known[0]);
        }
        var h = DependencyHash(paths);
        var dependencyKey = h.ToString(CultureInfo.InvariantCulture);
        if (!locator.ContainsKey(dependencyKey))
            locator.Add(dependencyKey, bundles);
        var scene = entry.Name.EndsWith(SceneDocument.Extension, StringComparison.OrdinalIgnoreCase);
        locator.Add(entry.Name, new PackageAssetLocation(entry.Name, scene ? ResourceProviders.Scene : ResourceProviders.BundledAsset,
            scene ? typeof(Scene) : typeof(object), dependencyKey, bundles, h));
    }
}
