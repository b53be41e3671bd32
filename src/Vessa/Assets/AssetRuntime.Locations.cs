namespace Vessa;

/// <summary>
/// Loads by resource location. A location of the catalogue, or one that names no bundle, loads as its key
/// does. Any other location names the bundle files its asset needs: the asset is read from the first of them,
/// all of them are held while it is loaded, and the assets it names are found in them before the catalogue.
/// </summary>
internal sealed partial class AssetRuntime
{
    public AssetHandle<T> LoadAsset<T>(IResourceLocation location) where T : class
    {
        if (!NamesBundles(location, out var scope))
            return LoadAsset<T>(location.PrimaryKey);
        var key = location.PrimaryKey;
        var handle = new AssetHandle<T>(key, $"Load {typeof(T).Name} '{key}' from {scope[0]}");
        if (!TryLocate(location, typeof(T), scope, out var entry, out var product, out var error))
            return FailAtOnce(handle, new AssetException(key, error));
        var op = Acquire(key, entry, null, product, scope);
        Hold(op, handle);
        return handle;
    }

    public AssetHandle<Scene> LoadScene(IResourceLocation location, LoadSceneMode mode)
    {
        if (!NamesBundles(location, out var scope))
            return LoadScene(location.PrimaryKey, mode);
        var key = location.PrimaryKey;
        var handle = new AssetHandle<Scene>(key, $"Load scene '{key}' ({mode}) from {scope[0]}");
        if (!TryLocate(location, typeof(Scene), scope, out var entry, out _, out var error))
            return FailAtOnce(handle, new AssetException(key, error));
        return StartScene(handle, entry, scope, mode);
    }

    /// <summary>True when the location is none of the catalogue's and names the bundle files to read (their paths).</summary>
    private bool NamesBundles(IResourceLocation location, out List<string> bundles)
    {
        ArgumentNullException.ThrowIfNull(location);
        bundles = [.. location.Dependencies.Where(d => d.ProviderId == ResourceProviders.Bundle && d.InternalId.Length > 0).Select(d => d.InternalId)];
        if (bundles.Count == 0 || _locator is null || location.PrimaryKey.Length == 0)
            return false;
        return !(_locator.Locate(location.PrimaryKey, null, out var own) && own.Contains(location));
    }

    /// <summary>The entry a located asset is read by (its kind from its extension, in the first bundle), and what it loads as.</summary>
    private static bool TryLocate(IResourceLocation location, Type requested, List<string> scope, out CatalogEntry entry, out Type product, out string error)
    {
        var key = location.PrimaryKey;
        entry = null!;
        product = requested;
        var kind = AssetKinds.FromPath(key);
        var wantsScene = requested == typeof(Scene);
        if (location.ProviderId is not (ResourceProviders.BundledAsset or ResourceProviders.Scene))
            error = $"'{key}' is located for the provider {location.ProviderId}, which loads no asset.";
        else if (kind is null)
            error = $"'{key}' has no asset kind: its extension isn't one the asset system loads.";
        else if ((kind == AssetKind.Scene) != (location.ProviderId == ResourceProviders.Scene))
            error = $"'{key}' is located for the provider {location.ProviderId}, which doesn't load a {AssetKinds.Name(kind.Value)}.";
        else if (kind == AssetKind.Scene && !wantsScene)
            error = $"'{key}' is a scene: load it with LoadSceneAsync.";
        else if (kind != AssetKind.Scene && wantsScene)
            error = $"'{key}' is an asset of kind {AssetKinds.Name(kind.Value)}, not a scene.";
        else if (!wantsScene && AssetKinds.ProductFor(kind.Value, requested) is null)
            error = $"'{key}' is an asset of kind {AssetKinds.Name(kind.Value)}; it loads as {AssetKinds.Products(kind.Value)}, not as {requested.Name}.";
        else
        {
            product = wantsScene ? typeof(Scene) : AssetKinds.ProductFor(kind.Value, requested)!;
            entry = new CatalogEntry(key, scope[0], kind.Value);
            error = "";
            return true;
        }
        return false;
    }
}
