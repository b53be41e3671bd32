using System.Text;
using Vessa;
using ZephraEngine;

public sealed partial class DownManager
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Whether <paramref name="file"/> exists and has the checksum <paramref name="md5"/>. A missing file or a
    /// checksum that isn't 32 hexadecimal digits never matches: nothing counts as present unverified.
    /// </summary>
    internal static bool CompareMd5(string file, string? md5) => FileChecksum.Matches(file, md5);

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
        try
        {
            ReplaceFile(path, bytes);
            return true;
        }
        catch (Exception e)
        {
            EngineConsole.Error("[CreateFile] can't write " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Replaces the file's content with <paramref name="bytes"/>: they go to a temporary file that then takes
    /// the old one's place, so the file is always either old or new whole. A failure reaches the caller.
    /// </summary>
    internal static void ReplaceFile(string path, byte[] bytes)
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
        }
        catch (Exception)
        {
            TryDelete(temporary);
            throw;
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
