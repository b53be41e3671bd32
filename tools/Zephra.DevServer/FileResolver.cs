namespace Zephra.DevServer;

/// <summary>
/// Maps a request path to a file below the root, or to a configuration file of the configuration folder.
/// A path with a ".." segment, a backslash or a NUL, or one that resolves outside its folder, is refused.
/// </summary>
internal sealed class FileResolver
{
    private readonly string? _config;

    public FileResolver(string root, string? configFolder)
    {
        Root = FolderOf(root, "--root");
        _config = configFolder is null ? null : FolderOf(configFolder, "--config");
    }

    /// <summary>The root's full path, ending with a separator.</summary>
    public string Root { get; }

    /// <summary>The file for <paramref name="path"/>, or null and the status to answer (400 refused, 404 not there).</summary>
    public (string? File, int Status) Resolve(string path)
    {
        if (!path.StartsWith('/'))
            return (null, StatusCodes.Status400BadRequest);
        var relative = path[1..];
        if (relative.Contains('\\') || relative.Contains('\0') || relative.Split('/').Contains(".."))
            return (null, StatusCodes.Status400BadRequest);

        var folder = Root;
        if (_config is not null && relative is ContentServer.BasePath + ContentServer.ConfigFile or ContentServer.BasePath + ContentServer.ConfigFileGM)
        {
            folder = _config;
            relative = relative[ContentServer.BasePath.Length..];
        }
        var full = Path.GetFullPath(Path.Combine(folder, relative));
        if (!full.StartsWith(folder, StringComparison.Ordinal) || full.Length == folder.Length)
            return (null, StatusCodes.Status400BadRequest);
        return File.Exists(full) ? (full, StatusCodes.Status200OK) : (null, StatusCodes.Status404NotFound);
    }

    private static string FolderOf(string folder, string option)
    {
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full))
            throw new DirectoryNotFoundException(option + ": no folder " + full);
        return Path.TrimEndingDirectorySeparator(full) + Path.DirectorySeparatorChar;
    }
}
