/// <summary>
/// The check on names from a file list before any of them becomes a path: a name must be relative and stay
/// inside the update folder, or a hostile or broken list could delete and write files anywhere.
/// </summary>
internal static class UpdateFileNames
{
    /// <summary>True when <paramref name="name"/> ("\" or "/" separated) is relative, has no ".." segment and resolves inside <paramref name="folder"/>.</summary>
    public static bool IsSafe(string? name, string folder)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\0'))
            return false;
        var unix = name.Replace('\\', '/');
        if (unix.StartsWith('/') || Path.IsPathRooted(name) || (unix.Length >= 2 && unix[1] == ':'))
            return false;
        foreach (var segment in unix.Split('/'))
        {
            if (segment == "..")
                return false;
        }
        if (string.IsNullOrEmpty(folder))
            return true;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, unix));
        return full.StartsWith(root, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal)
            && full.Length > root.Length;
    }
}
