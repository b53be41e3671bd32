using ZephraEngine;

/// <summary>
/// The MD5 checks of the update: a list's checksum must be 32 hexadecimal digits, and a file matches only
/// when it exists and hashes to it. Nothing is ever trusted without its checksum.
/// </summary>
internal static class FileChecksum
{
    public const int Length = 32;

    public static bool IsWellFormed(string? md5)
    {
        if (md5 is null || md5.Length != Length)
            return false;
        foreach (var c in md5)
        {
            if (!char.IsAsciiHexDigit(c))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether <paramref name="file"/> exists and its bytes have the MD5 <paramref name="md5"/>; a missing file
    /// or a malformed checksum never matches. A file that can't be hashed raises "md5file() fail, error:…".
    /// </summary>
    public static bool Matches(string file, string? md5) =>
        IsWellFormed(md5) && File.Exists(file) && string.Equals(Utilities.md5file(file), md5, StringComparison.OrdinalIgnoreCase);
}
