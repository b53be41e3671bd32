using Vessa;

namespace Vessa.Tests.Assets;

/// <summary>Writes a package data folder's runtime folder (catalogue and bundles) from assets given in code.</summary>
public sealed class TestPackage
{
    private readonly List<(string Key, string Bundle, byte[] Bytes, SpriteImport? Sprite)> _assets = [];
    private readonly HashSet<string> _resident = [];

    /// <summary>Adds an asset; its kind comes from the key's extension.</summary>
    public TestPackage Add(string key, byte[] bytes, string bundle = "main.bundle", SpriteImport? sprite = null)
    {
        _assets.Add((key, bundle, bytes, sprite));
        return this;
    }

    public TestPackage Resident(string bundle)
    {
        _resident.Add(bundle);
        return this;
    }

    /// <summary>Writes "bundles/" under <paramref name="packageFolder"/>; returns the runtime folder.</summary>
    public string Write(string packageFolder)
    {
        var runtime = Path.Combine(packageFolder, AssetSystem.RuntimeFolderName);
        Directory.CreateDirectory(runtime);
        var bundleNames = _assets.Select(a => a.Bundle).Distinct().Order(StringComparer.Ordinal).ToList();
        foreach (var bundle in bundleNames)
            BundleWriter.Write(Path.Combine(runtime, bundle), _assets.Where(a => a.Bundle == bundle).Select(a => KeyValuePair.Create(a.Key, a.Bytes)));
        var catalog = new AssetCatalog("Test",
            [.. bundleNames.Select(b => new CatalogBundle(b, _resident.Contains(b)))],
            [.. _assets.Select(a => new CatalogEntry(a.Key, a.Bundle, AssetKinds.FromPath(a.Key) ?? throw new ArgumentException($"no kind for {a.Key}"), a.Sprite))]);
        File.WriteAllBytes(Path.Combine(runtime, AssetCatalog.FileName), catalog.ToUtf8());
        return runtime;
    }
}
