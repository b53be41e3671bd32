using System.Text;
using Vessa;
using ZephraEngine;

namespace Zephra.Pack;

/// <summary>Everything packing makes, held in memory until it is written: bundles, catalogue, version and file list.</summary>
public sealed class PackageOutput
{
    /// <summary>The runtime folder's files by name: the catalogue and the bundles.</summary>
    public SortedDictionary<string, byte[]> RuntimeFiles { get; } = new(StringComparer.Ordinal);

    public string VersionText { get; init; } = "";

    public string FilesInfoText { get; private set; } = "";

    public AssetCatalog Catalog { get; private set; } = null!;

    /// <summary>The films made for the package's "vedio/" folder, by file name.</summary>
    public SortedDictionary<string, byte[]> Films { get; set; } = new(StringComparer.Ordinal);

    public static PackageOutput Build(ContentScan scan, PackSettings settings)
    {
        // The version file holds the bare version: readers keep its text as read.
        var output = new PackageOutput { VersionText = settings.Version };
        var bundles = scan.Assets.GroupBy(a => a.Bundle).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        foreach (var bundle in bundles)
        {
            var entries = bundle.Select(a => KeyValuePair.Create(a.Key, Content(a, settings)));
            output.RuntimeFiles[bundle.Key] = BundleWriter.ToBytes(entries);
        }
        output.Catalog = new AssetCatalog(
            settings.Platform,
            [.. bundles.Select(b => new CatalogBundle(b.Key, Resident: b.All(a => a.Kind == AssetKind.Text)))],
            [.. scan.Assets.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => new CatalogEntry(a.Key, a.Bundle, a.Kind, a.Sprite))]);
        output.RuntimeFiles[AssetCatalog.FileName] = output.Catalog.ToUtf8();
        output.FilesInfoText = FilesInfo.Write(output.RuntimeFiles);
        return output;
    }

    /// <summary>A script goes in encrypted with the pass phrase; every other asset as it is.</summary>
    private static byte[] Content(SourceAsset asset, PackSettings settings)
    {
        var bytes = asset.Made ?? File.ReadAllBytes(asset.FilePath);
        return asset.IsScript ? Xxtea.Encrypt(bytes, settings.PassPhrase) : bytes;
    }

    /// <summary>
    /// Writes the package data folder: "bundles/" (replaced whole), "version.txt", "FilesInfo.txt",
    /// "proto.pb" (the source's, else empty), the settings file, "builtin/" and "vedio/" (both replaced whole).
    /// </summary>
    public void WritePackage(string folder, string source, ContentScan scan)
    {
        Directory.CreateDirectory(folder);
        var runtime = Path.Combine(folder, AssetSystem.RuntimeFolderName);
        WriteFolder(runtime, RuntimeFiles);
        File.WriteAllText(Path.Combine(folder, FilesInfo.VersionFileName), VersionText, Utf8);
        File.WriteAllText(Path.Combine(folder, FilesInfo.FileName), FilesInfoText, Utf8);
        File.WriteAllBytes(Path.Combine(folder, PackLayout.ProtoFile), scan.ProtoPath is { } proto ? File.ReadAllBytes(proto) : []);
        File.Copy(Path.Combine(source, DeploymentSettings.FileName), Path.Combine(folder, DeploymentSettings.FileName), overwrite: true);
        var builtin = Path.Combine(folder, PackLayout.BuiltinFolder);
        WriteFolder(builtin, scan.BuiltinFiles.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(source, PackLayout.BuiltinFolder, f))));
        var films = Path.Combine(folder, PackLayout.FilmsFolder);
        if (Films.Count > 0)
            WriteFolder(films, Films);
        else if (Directory.Exists(films))
            Directory.Delete(films, recursive: true);
    }

    /// <summary>Writes the content server's folder for this update version and platform: the same version, file list and runtime files.</summary>
    public string WriteServer(string serverRoot, PackSettings settings)
    {
        var folder = Path.Combine(serverRoot, "px9", settings.UpdateVersion, settings.Platform);
        WriteFolder(folder, RuntimeFiles);
        File.WriteAllText(Path.Combine(folder, FilesInfo.VersionFileName), VersionText, Utf8);
        File.WriteAllText(Path.Combine(folder, FilesInfo.FileName), FilesInfoText, Utf8);
        return folder;
    }

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static void WriteFolder(string folder, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }
}
