/*
 * Checks how a finished body is turned into a texture or an asset bundle, and how a bundle with a
 * version hash is kept in BundleCache. Each test maps bytes on the loopback server, runs a typed
 * request through Finish and then reads Texture or Bundle. Transport and content failures stay
 * apart: an HTTP error gives ProtocolError, while a body that arrived but can't be used gives
 * DataProcessingError, and both leave the object null.
 */
using System.IO.Hashing;
using Vessa.Tests.Assets;

namespace Vessa.Tests.Web;

/// <summary>Textures and bundles made from the body of a request.</summary>
public sealed class WebRequestResultTests : WebRequestTest
{
    [Fact]
    public void A_png_body_becomes_a_texture_and_anything_else_is_a_data_processing_error()
    {
        // Red is x * 100 and green is y * 100, so all six pixels differ and a flipped or mirrored
        // image would be noticed.
        Server.MapBytes("/pic.png", TestFiles.Png(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 100), 7, 255)), "image/png")
            .MapText("/not-a-picture.png", "<html>oops</html>", "text/html");

        using var good = Finish(WebRequest.GetTexture(Server.Url("/pic.png")));
        Assert.Equal(WebRequestResult.Success, good.Result);
        var texture = Assert.IsType<Texture2D>(good.Texture);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        // The name is the last part of the URL's path without its extension: "/pic.png" gives
        // "pic".
        Assert.Equal("pic", texture.Name);
        // (x, y) counts from the bottom; the file's top row is y = 1 here.
        Assert.Equal(Color.FromBytes(200, 100, 7, 255), texture.GetPixel(2, 0));
        // This is the file's first pixel, x 0 and y 0, hence no red and no green.
        Assert.Equal(Color.FromBytes(0, 0, 7, 255), texture.GetPixel(0, 1));

        using var bad = Finish(WebRequest.GetTexture(Server.Url("/not-a-picture.png")));
        Assert.Equal(WebRequestResult.DataProcessingError, bad.Result);
        Assert.Null(bad.Texture);
        // A failed decode doesn't discard the body, so the caller can still read what the server
        // really sent.
        Assert.Equal("<html>oops</html>", bad.Text);
        Assert.Contains("texture", bad.Error);

        using var missing = Finish(WebRequest.GetTexture(Server.Url("/gone.png")));
        Assert.Equal(WebRequestResult.ProtocolError, missing.Result);
        Assert.Null(missing.Texture);
    }

    [Fact]
    public void A_bundle_body_opens_as_a_bundle_and_its_checksum_is_checked()
    {
        var bytes = BundleWriter.ToBytes([
            KeyValuePair.Create("Assets/Data/hello.txt", TestFiles.Utf8("hello bundle")),
            KeyValuePair.Create("Assets/Art/dot.png", TestFiles.Png(1, 1)),
        ]);
        // The checksum covers the whole bundle as served, not the single assets inside it.
        var crc = Crc32.HashToUInt32(bytes);
        Server.MapBytes("/b/data.bundle", bytes).MapText("/b/junk.bundle", "not a zip");

        using var plain = Finish(WebRequest.GetBundle(Server.Url("/b/data.bundle")));
        Assert.Equal(WebRequestResult.Success, plain.Result);
        var bundle = Assert.IsType<AssetBundle>(plain.Bundle);
        // The names come back with Art before Data, although the entries were given the other way
        // round.
        Assert.Equal(["Assets/Art/dot.png", "Assets/Data/hello.txt"], bundle.GetAllAssetNames());
        Assert.Equal("hello bundle", bundle.LoadTextAsset("Assets/Data/hello.txt")!.Text);
        Assert.Equal(1, bundle.LoadTexture("Assets/Art/dot.png")!.Width);
        Assert.Null(bundle.LoadTextAsset("Assets/Data/none.txt"));
        bundle.Unload();
        Assert.False(bundle.IsLoaded);
        // After Unload a load returns null, as it does for a name that isn't in the bundle, and
        // doesn't throw.
        Assert.Null(bundle.LoadBytes("Assets/Data/hello.txt"));

        using var checkedOk = Finish(WebRequest.GetBundle(Server.Url("/b/data.bundle"), crc));
        Assert.Equal(WebRequestResult.Success, checkedOk.Result);

        // Flipping the lowest bit gives a value sure to differ from the real checksum, while the
        // bytes stay intact.
        using var wrongCrc = Finish(WebRequest.GetBundle(Server.Url("/b/data.bundle"), crc ^ 1));
        Assert.Equal(WebRequestResult.DataProcessingError, wrongCrc.Result);
        Assert.Null(wrongCrc.Bundle);

        using var junk = Finish(WebRequest.GetBundle(Server.Url("/b/junk.bundle")));
        Assert.Equal(WebRequestResult.DataProcessingError, junk.Result);
        Assert.Null(junk.Bundle);
    }

    [Fact]
    public void A_bundle_with_a_version_hash_is_kept_and_read_from_the_cache_next_time()
    {
        var bytes = BundleWriter.ToBytes([KeyValuePair.Create("Assets/a.txt", TestFiles.Utf8("v1"))]);
        Server.MapBytes("/c/kept.bundle", bytes);
        var url = Server.Url("/c/kept.bundle");
        var hash = (UInt128)0xABCDEF;

        using var first = Finish(WebRequest.GetBundle(url, hash, 0));
        Assert.Equal(WebRequestResult.Success, first.Result);
        Assert.True(BundleCache.IsCached(url, hash));
        Assert.StartsWith(DataFolder, BundleCache.PathOf(url, hash));

        // The server no longer has it: the kept copy answers without the network.
        Server.MapBytes("/c/kept.bundle", [], status: 404);
        // An unchanged count after the second request proves that the network wasn't used; success
        // alone would not.
        var before = Server.Requests.Count;
        using var second = Finish(WebRequest.GetBundle(url, hash, 0));
        Assert.Equal(WebRequestResult.Success, second.Result);
        Assert.Equal("v1", second.Bundle!.LoadTextAsset("Assets/a.txt")!.Text);
        Assert.Equal(before, Server.Requests.Count);

        // The hash is part of the cache key, so another version misses the kept copy and reaches
        // the server, which now answers 404. That failure must leave nothing in the cache.
        using var otherVersion = Finish(WebRequest.GetBundle(url, hash + 1, 0));
        Assert.Equal(WebRequestResult.ProtocolError, otherVersion.Result);
        Assert.False(BundleCache.IsCached(url, hash + 1));
    }
}
