namespace Zephra.Pack;

/// <summary>
/// One bundle per source folder, named after the folder: "windows/Login" → "windows_login.bundle". So a
/// change to one window or one script changes the bundle of its folder only.
/// </summary>
public static class BundleNames
{
    public const string Extension = ".bundle";

    /// <summary>The bundle of a folder given relative to the content source, '/'-separated.</summary>
    public static string ForFolder(string relativeFolder)
    {
        var chars = relativeFolder.ToLowerInvariant().Select(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-' ? c : '_').ToArray();
        var name = new string(chars).Trim('_');
        return (name.Length == 0 ? "root" : name) + Extension;
    }
}
