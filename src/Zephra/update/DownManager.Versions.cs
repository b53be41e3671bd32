using System.Globalization;
using System.Text;

public sealed partial class DownManager
{
    /// <summary>
    /// <paramref name="newVersion"/> (the server's or the package's) against the local <paramref name="curVersion"/>:
    /// a newer first or second part needs the app store, a newer third part an online update.
    /// </summary>
    internal static VersionType CompareVersionInfo(string? curVersion, string? newVersion)
    {
        var cur = SplitVersion(curVersion);
        var next = SplitVersion(newVersion);
        if (cur is null || next is null)
            return VersionType.ErrorLen;
        for (var part = 0; part < 2; part++)
        {
            if (CompareString(next[part], cur[part]))
                return VersionType.UpdateFormAppStore;
            if (CompareString(cur[part], next[part]))
                return VersionType.EqualOrLess;
        }
        return CompareString(next[2], cur[2]) ? VersionType.UpdateOnLine : VersionType.EqualOrLess;
    }

    /// <summary>True when the number of <paramref name="newVer"/> is greater than that of <paramref name="oldVer"/>; a part that isn't a number counts as 0.</summary>
    internal static bool CompareString(string newVer, string oldVer) => VersionPart(newVer) > VersionPart(oldVer);

    /// <summary>The three parts of a version with all white space removed; null unless there are exactly three.</summary>
    private static string[]? SplitVersion(string? version)
    {
        if (version is null)
            return null;
        var compact = new StringBuilder(version.Length);
        foreach (var c in version)
        {
            if (!char.IsWhiteSpace(c))
                compact.Append(c);
        }
        var parts = compact.ToString().Split('.');
        return parts.Length == 3 ? parts : null;
    }

    private static int VersionPart(string part) =>
        int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
