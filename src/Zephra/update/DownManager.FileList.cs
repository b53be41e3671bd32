using System.Globalization;
using System.Text;

public sealed partial class DownManager
{
    /// <summary>
    /// Parses a file list: lines split at line feeds, four tab-separated fields each (name, flag, MD5, size);
    /// other lines are skipped, a repeated name keeps its first line, a size that isn't a number reads as 0.
    /// </summary>
    internal static OrderedDictionary<string, FileData> GetFileDic(string? filesText)
    {
        var dic = new OrderedDictionary<string, FileData>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(filesText))
            return dic;
        foreach (var line in filesText.Split('\n'))
        {
            var fields = line.Split('\t');
            if (fields.Length != 4 || dic.ContainsKey(fields[0]))
                continue;
            var size = int.TryParse(fields[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;
            dic.Add(fields[0], new FileData(fields[0], fields[1], fields[2], size));
        }
        return dic;
    }

    /// <summary>The file list as UTF-8: per entry in order, name, flag, MD5 and size separated by tabs and ended by a line feed.</summary>
    internal static byte[] GetDicBytes(IEnumerable<KeyValuePair<string, FileData>> dic)
    {
        var text = new StringBuilder();
        foreach (var (name, data) in dic)
        {
            text.Append(name).Append('\t')
                .Append(data.isUpdateFile).Append('\t')
                .Append(data.md5).Append('\t')
                .Append(data.size.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    internal static FileData GetNewFileData(FileData it, string isUpdateFile) => it with { isUpdateFile = isUpdateFile };
}
