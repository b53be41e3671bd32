using System.IO.Compression;
using System.Runtime.CompilerServices;
using Vessa;
using Zephra.Pack;

namespace ZephraEngine.Tests.Sample;

/// <summary>The sample game (content/sample) packed once per run, and reads of its packed assets by key.</summary>
public static class PackedSample
{
    private static readonly Lazy<string> s_folder = new(Pack);

    public static string Source => Path.GetFullPath(Path.Combine(Here(), "..", "..", "..", "content", "sample"));

    /// <summary>The package data folder; don't write into it.</summary>
    public static string Folder => s_folder.Value;

    public static string PassPhrase => PackSettings.Read(Source).PassPhrase;

    public static AssetCatalog Catalog() =>
        AssetCatalog.Parse(File.ReadAllBytes(Path.Combine(Folder, AssetSystem.RuntimeFolderName, AssetCatalog.FileName)));

    /// <summary>The packed bytes of <paramref name="key"/>, read from its bundle as the client reads them.</summary>
    public static byte[] Read(AssetCatalog catalog, string key)
    {
        Assert.True(catalog.TryGet(key, out var entry), key + " is not in the catalogue");
        using var zip = ZipFile.OpenRead(Path.Combine(Folder, AssetSystem.RuntimeFolderName, entry.Bundle));
        var item = zip.GetEntry(key) ?? throw new InvalidDataException($"{entry.Bundle} has no entry {key}");
        using var stream = item.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static string Pack()
    {
        var folder = Directory.CreateTempSubdirectory("zephra-sample-package-").FullName;
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Packer.Run(new PackOptions(Source, folder), output, error);
        if (code != Packer.Succeeded)
            throw new InvalidOperationException("The sample didn't pack: " + error);
        return folder;
    }

    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
