namespace Vessa;

/// <summary>
/// Downloaded bundles kept on disk by version hash, under the persistent data folder: a request for a
/// bundle whose hash is cached reads the kept copy instead of the network.
/// </summary>
public static class BundleCache
{
    public const string FolderName = "bundle-cache";

    private static readonly object s_gate = new();

    public static string Folder => Path.Combine(Application.PersistentDataPath, FolderName);

    /// <summary>The cache is ready as soon as the persistent data folder is known; it exists for callers that wait for it.</summary>
    public static bool Ready => true;

    /// <summary>The file of the bundle that <paramref name="url"/> names at version <paramref name="hash"/>.</summary>
    public static string PathOf(string url, UInt128 hash) => Path.Combine(Folder, BundleFileName(url), hash.ToString("x32"));

    public static bool IsCached(string url, UInt128 hash) => File.Exists(PathOf(url, hash));

    /// <summary>Removes every kept bundle.</summary>
    public static void Clear()
    {
        lock (s_gate)
        {
            if (Directory.Exists(Folder))
                Directory.Delete(Folder, recursive: true);
        }
    }

    internal static byte[]? TryRead(string url, UInt128 hash)
    {
        var path = PathOf(url, hash);
        lock (s_gate)
        {
            try
            {
                return File.Exists(path) ? File.ReadAllBytes(path) : null;
            }
            catch (IOException)
            {
                return null;
            }
        }
    }

    /// <summary>Keeps the bytes; written to a side file first so that a crash never leaves half a bundle.</summary>
    internal static void Store(string url, UInt128 hash, byte[] bytes)
    {
        var path = PathOf(url, hash);
        lock (s_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var temp = path + ".part";
                File.WriteAllBytes(temp, bytes);
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineConsole.Warning($"BundleCache: {url} can't be kept: {e.Message}");
            }
        }
    }

    private static string BundleFileName(string url)
    {
        var path = url;
        var cut = path.IndexOfAny(['?', '#']);
        if (cut >= 0)
            path = path[..cut];
        var name = path[(path.LastIndexOf('/') + 1)..];
        if (name.Length == 0)
            name = "bundle";
        foreach (var c in Path.GetInvalidFileNameChars())
            name = name.Replace(c, '_');
        return name;
    }
}
