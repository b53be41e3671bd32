using System.Security.Cryptography;
using System.Text;

namespace Zephra.Pack;

/// <summary>
/// "FilesInfo.txt" as the update check reads it: per file its path below the runtime folder, the flag "0"
/// (only the client writes other flags), the MD5 in lowercase hex and the size, tab-separated, one line
/// each, then one more line break.
/// </summary>
public static class FilesInfo
{
    public const string FileName = "FilesInfo.txt";
    public const string VersionFileName = "version.txt";

    public static string Write(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        var text = new StringBuilder();
        foreach (var (name, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
            text.Append(name).Append('\t').Append('0').Append('\t').Append(Md5(bytes)).Append('\t').Append(bytes.Length).Append('\n');
        text.Append('\n');
        return text.ToString();
    }

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
