/*
 * Checks that web requests read local files and bundles given as plain paths, file URLs or package
 * URLs, with no server involved. Each test writes its files under DataFolder, points
 * Application.PackageDataPath at a package folder where it needs one, runs the request through
 * Finish and checks the result. Input that can't be read must end as a ConnectionError with a
 * message, not as an exception.
 */
using Vessa.Tests.Assets;

namespace Vessa.Tests.Web;

/// <summary>File paths, "file://" URLs and "package://" URLs read local files through the same request.</summary>
public sealed class WebRequestFileTests : WebRequestTest
{
    [Fact]
    public void File_urls_plain_paths_and_package_urls_read_the_file()
    {
        var package = Path.Combine(DataFolder, "package");
        Directory.CreateDirectory(Path.Combine(package, "data"));
        Application.PackageDataPath = package;
        // The space in the name makes the forms differ: ToPackageUrl gets it raw, the second URL
        // has it as %20, and AbsoluteUri escapes it by itself.
        var inPackage = Path.Combine(package, "data", "a b.txt");
        File.WriteAllText(inPackage, "from the package");
        var loose = Path.Combine(DataFolder, "loose.png");
        File.WriteAllBytes(loose, TestFiles.Png(2, 2));

        using var byPackage = Finish(WebRequest.Get(WebUrl.ToPackageUrl("data/a b.txt")));
        // Three slashes leave the host part empty, whereas the package URLs in Unreadable have
        // two. The path counts from the package folder here as well.
        using var byEscapedPackage = Finish(WebRequest.Get("package:///data/a%20b.txt"));
        using var byFileUrl = Finish(WebRequest.Get(new Uri(inPackage).AbsoluteUri));
        using var byPath = Finish(WebRequest.GetTexture(loose));

        Assert.All(new[] { byPackage, byEscapedPackage, byFileUrl }, r =>
        {
            Assert.Equal(WebRequestResult.Success, r.Result);
            Assert.Equal("from the package", r.Text);
            // No HTTP exchange took place, so the code stays 0 even on success. Callers have to go
            // by Result.
            Assert.Equal(0, r.ResponseCode);
        });
        Assert.Equal(WebRequestResult.Success, byPath.Result);
        Assert.Equal(2, byPath.Texture!.Height);
    }

    public static TheoryData<string> Unreadable => new()
    {
        "package://data/none.txt",
        "package://../outside.txt",
        "file:///no/such/file.txt",
        "/no/such/file.txt",
        "ftp://example.invalid/file.txt",
        "http://",
        "https://bad host name/x",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_missing_file_a_package_escape_an_unknown_scheme_or_a_malformed_url_is_a_connection_error(string url)
    {
        var package = Path.Combine(DataFolder, "package");
        Directory.CreateDirectory(package);
        File.WriteAllText(Path.Combine(DataFolder, "outside.txt"), "not in the package");
        Application.PackageDataPath = package;

        using var request = Finish(WebRequest.Get(url));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
        // Data is empty and not null after a failure, so it can be read without a check.
        Assert.Empty(request.Data);
    }

    [Fact]
    public void A_bundle_file_opens_from_a_path_and_from_memory()
    {
        // The same bytes are opened in three ways below: by a request for a plain path, from the
        // file and from memory.
        var bytes = BundleWriter.ToBytes([KeyValuePair.Create("Assets/t.txt", TestFiles.Utf8("text"))]);
        var path = Path.Combine(DataFolder, "local.bundle");
        File.WriteAllBytes(path, bytes);

        using var request = Finish(WebRequest.GetBundle(path));
        Assert.Equal("text", request.Bundle!.LoadTextAsset("Assets/t.txt")!.Text);
        Assert.Equal("text", AssetBundle.LoadFromFile(path)!.LoadTextAsset("Assets/t.txt")!.Text);
        Assert.Equal("text", AssetBundle.LoadFromMemory(bytes)!.LoadTextAsset("Assets/t.txt")!.Text);
        // Bytes that aren't a bundle, and on the next line a file that doesn't exist, give null
        // and not an exception.
        Assert.Null(AssetBundle.LoadFromMemory([1, 2, 3]));
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(DataFolder, "none.bundle")));
    }
}
