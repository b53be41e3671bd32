using Vessa;

namespace ZephraEngine;

/// <summary>Shared helpers: paths, persistent text files, file digests, delayed and guarded calls.</summary>
public static partial class Utilities
{
    /// <summary>Overrides the project folder when set.</summary>
    public static string sProjectPath = "";

    public static string ProjectPath => string.IsNullOrEmpty(sProjectPath) ? DataFolder : sProjectPath;

    private static string DataFolder => ToUNIXStyle(Application.DataPath);

    private static string PackageFolder => ToUNIXStyle(Application.PackageDataPath);

    private static string PersistentFolder => ToUNIXStyle(Application.PersistentDataPath);

    /// <summary>The folder of the protocol data files.</summary>
    public static string DataPath()
    {
        if (LogWrapper.InVessaEditor)
            return ProjectPath + "/Assets/LuaFramework/Lua/Data/PB/pb/";
        return Application.Platform switch
        {
            AppPlatform.IPhone => DataFolder + "/Raw/",
            AppPlatform.Android => PersistentFolder + "/avg/",
            _ => PackageFolder + "/",
        };
    }

    public static string GetPathFromStreamingAssets(string pathPart) => ConnectSymbol(PackageFolder, "/", pathPart);

    public static string GetPathFromStreamingAssetsURL(string pathPart) => ConnectSymbol(PackageFolder, "/", pathPart);

    public static string GetPathFromProject(string pathPart) => ConnectSymbol(ProjectPath, "/", pathPart);

    public static string GetPathFromData(string pathPart) => ConnectSymbol(DataFolder, "/", pathPart);

    public static string GetPathFromPersistentData(string pathPart) => ConnectSymbol(PersistentFolder, "/", pathPart);

    public static string GetPathFromLog(string pathPart) => GetPathFromProject("Log/" + pathPart);

    /// <summary><paramref name="fullPath"/> with every occurrence of the data folder removed.</summary>
    public static string FullPathToAssetsSubPath(string? fullPath, bool trimSplash) =>
        FullPathToSubPath(fullPath, DataFolder, trimSplash);

    /// <summary>The project path ("Assets/...") of a file under the data folder.</summary>
    public static string FullPathToAssetsPath(string? fullPath)
    {
        var sub = FullPathToAssetsSubPath(fullPath, false);
        return sub.StartsWith('/') ? "Assets" + sub : "Assets/" + sub;
    }

    /// <summary><paramref name="fullPath"/> with every occurrence of <paramref name="subPath"/> removed.</summary>
    public static string FullPathToSubPath(string? fullPath, string? subPath, bool trimSplash)
    {
        if (string.IsNullOrEmpty(fullPath))
            return "";
        // Nothing to remove for an empty folder (and Replace would throw on it).
        var result = string.IsNullOrEmpty(subPath) ? fullPath : fullPath.Replace(subPath, "", StringComparison.Ordinal);
        if (trimSplash && result.StartsWith('/'))
            result = result[1..];
        return result;
    }

    public static string GetFileName(string? filePath, bool trimExt)
    {
        if (string.IsNullOrEmpty(filePath))
            return "";
        var unix = ToUNIXStyle(filePath);
        var name = unix[(unix.LastIndexOf('/') + 1)..];
        if (trimExt)
        {
            var dot = name.LastIndexOf('.');
            if (dot >= 0)
                name = name[..dot];
        }
        return name;
    }

    /// <summary>The path of <paramref name="path1"/> relative to <paramref name="path0"/>, as a URI-relative path.</summary>
    public static string MakeRelative(string path0, string path1)
    {
        var from = new Uri(path0);
        var to = new Uri(path1);
        return Uri.UnescapeDataString(from.MakeRelativeUri(to).ToString());
    }

    public static string ToUNIXStyle(string? str) => string.IsNullOrEmpty(str) ? "" : str.Replace('\\', '/');

    public static string ToPlatformStyle(string? str) => ToUNIXStyle(str);

    public static string ToWindowsStyle(string? str) => string.IsNullOrEmpty(str) ? "" : str.Replace('/', '\\');

    /// <summary><paramref name="p0"/> and <paramref name="p1"/> joined by exactly one <paramref name="symbol"/>.</summary>
    public static string ConnectSymbol(string p0, string symbol, string p1)
    {
        var ends = p0.EndsWith(symbol, StringComparison.Ordinal);
        var starts = p1.StartsWith(symbol, StringComparison.Ordinal);
        if (ends && starts)
            return string.Concat(p0.AsSpan(0, p0.Length - symbol.Length), p1);
        if (!ends && !starts)
            return p0 + symbol + p1;
        return p0 + p1;
    }

    public static bool IsAssetPath(string? path) =>
        path is not null && path.StartsWith("Assets/", StringComparison.OrdinalIgnoreCase);

    public static string GetCurrentPlatform() => "Android";
}
