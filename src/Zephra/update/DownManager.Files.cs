using System.Text;
using Vessa;
using ZephraEngine;

public sealed partial class DownManager
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Whether <paramref name="file"/> has the checksum <paramref name="md5"/> (exact, case-sensitive); a
    /// missing file matches only an empty checksum. A file that can't be hashed raises "md5file() fail, error:…".
    /// </summary>
    internal static bool CompareMd5(string file, string? md5)
    {
        if (!File.Exists(file))
            return string.IsNullOrEmpty(md5);
        return string.Equals(Utilities.md5file(file), md5, StringComparison.Ordinal);
    }

    /// <summary>The text of the file; null (logged) when it is missing or can't be read.</summary>
    internal static string? LoadFile(string path)
    {
        try
        {
            return File.ReadAllText(path, s_utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineConsole.Error("[LoadFile]Can't find path:" + path);
            return null;
        }
    }

    /// <summary>
    /// Replaces the file with <paramref name="info"/> and a line break as UTF-8 text. The text goes to a
    /// temporary file that then takes the old one's place, so the file is always either old or new whole.
    /// An error is logged and swallowed; false then.
    /// </summary>
    internal static bool CreateFile(string path, string? info) => WriteBytes(path, s_utf8.GetBytes((info ?? "") + "\n"));

    /// <summary>Replaces the file's content with <paramref name="bytes"/> atomically; false (logged) on failure.</summary>
    internal static bool WriteBytes(string path, byte[] bytes)
    {
        var temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            EngineConsole.Error("[CreateFile] can't write " + path + ": " + e.Message);
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>Copies <paramref name="from"/> over <paramref name="to"/> atomically; false (logged) on failure.</summary>
    internal static bool CopyFile(string from, string to)
    {
        var temporary = to + ".tmp";
        try
        {
            File.Copy(from, temporary, overwrite: true);
            File.Move(temporary, to, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            EngineConsole.Error("[CopyFile] can't copy " + from + " to " + to + ": " + e.Message);
            TryDelete(temporary);
            return false;
        }
    }

    internal static void DeleteFile(string path, string name) => File.Delete(path + "//" + name);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
        }
    }
}
