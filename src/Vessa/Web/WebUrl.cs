namespace Vessa;

/// <summary>
/// The URLs a web request understands: "http://" and "https://" go to the network; "file://" URLs and plain
/// paths read a file; "package://" reads a file of the package data folder.
/// </summary>
public static class WebUrl
{
    public const string PackageScheme = "package://";

    public static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The URL of a file of the package data folder, given its path inside it.</summary>
    public static string ToPackageUrl(string pathInPackage) => PackageScheme + pathInPackage.Replace('\\', '/').TrimStart('/');

    /// <summary>The local file a non-network URL names; null, with the reason, for a scheme it doesn't know.</summary>
    public static string? ToLocalPath(string url, out string? error)
    {
        error = null;
        if (url.StartsWith(PackageScheme, StringComparison.OrdinalIgnoreCase))
            return PackagePath(url[PackageScheme.Length..], out error);
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile)
                return uri.LocalPath;
            error = "Malformed file URL: " + url;
            return null;
        }
        if (url.Contains("://", StringComparison.Ordinal))
        {
            error = "Unsupported protocol: " + url;
            return null;
        }
        return url;
    }

    private static string? PackagePath(string relative, out string? error)
    {
        error = null;
        var root = Path.GetFullPath(Application.PackageDataPath);
        var full = Path.GetFullPath(Path.Combine(root, Uri.UnescapeDataString(relative).TrimStart('/', '\\')));
        // A package URL names a file inside the package; ".." must not lead out of it.
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            error = "Package URL leads outside the package: " + relative;
            return null;
        }
        return full;
    }
}
