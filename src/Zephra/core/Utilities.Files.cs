using System.Security.Cryptography;
using System.Text;
using Vessa;

namespace ZephraEngine;

public static partial class Utilities
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Creates the folder if missing; false for an empty path or a file-system error (logged).</summary>
    public static bool EnsureDirectory(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return false;
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e)
        {
            LogWrapper.LogException(e);
            return false;
        }
    }

    /// <summary>Creates the parent folder of <paramref name="filePath"/> if missing; false for an empty path or an error (logged).</summary>
    public static bool EnsureFileDirectory(string? filePath)
    {
        if (string.IsNullOrEmpty(filePath))
            return false;
        try
        {
            var folder = Path.GetDirectoryName(filePath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e)
        {
            LogWrapper.LogException(e);
            return false;
        }
    }

    /// <summary>Deletes the folder and its contents if it exists; false for an empty path or an error (logged).</summary>
    public static bool DeleteDirectory(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return false;
        try
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
            return true;
        }
        catch (Exception e)
        {
            LogWrapper.LogException(e);
            return false;
        }
    }

    /// <summary>
    /// Creates or replaces the UTF-8 text file <paramref name="filename"/> in the persistent data folder. An
    /// error is logged and swallowed. The text goes to a temporary file first and then takes the old one's
    /// place, so a failed write leaves the former content whole.
    /// </summary>
    public static void SaveFile(string filename, string? content)
    {
        string? path = null;
        string? temporary = null;
        // The path work is guarded too: a name the file system refuses (a NUL, say) is logged, not thrown.
        try
        {
            path = PersistentFilePath(filename);
            if (path is null)
            {
                LogWrapper.LogError("[Utilities][SaveFile] file name is empty or leads out of the persistent data folder : " + filename);
                return;
            }
            temporary = path + ".tmp";
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllText(temporary, content ?? "", s_utf8);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e)
        {
            LogWrapper.LogError("[Utilities][SaveFile] save file failed!!! path : " + (path ?? filename), e.Message);
            if (temporary is not null)
                TryDelete(temporary);
        }
    }

    /// <summary>The whole text of <paramref name="filename"/> in the persistent data folder; empty when it is missing or can't be read (logged).</summary>
    public static string LoadFile(string filename)
    {
        string? path = null;
        try
        {
            path = PersistentFilePath(filename);
            if (path is null)
            {
                LogWrapper.LogError("[Utilities][LoadFile] file name is empty or leads out of the persistent data folder : " + filename);
                return "";
            }
            return File.Exists(path) ? File.ReadAllText(path, s_utf8) : "";
        }
        catch (Exception e)
        {
            LogWrapper.LogError("[Utilities][LoadFile] load file failed!!! path : " + (path ?? filename), e.Message);
            return "";
        }
    }

    /// <summary>The MD5 digest of the file's bytes as 32 lower-case hexadecimal digits.</summary>
    /// <exception cref="IOException">The file can't be read; the message starts "md5file() fail, error:".</exception>
    public static string md5file(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>The local time in tenths of a millisecond.</summary>
    public static long TimeTicks() => DateTime.Now.Ticks / 1000;

    /// <summary>The full path of a file in the persistent data folder, or null when the name would lead out of it.</summary>
    private static string? PersistentFilePath(string? filename)
    {
        if (string.IsNullOrEmpty(filename))
            return null;
        var folder = Path.GetFullPath(Application.PersistentDataPath);
        var path = Path.GetFullPath(PersistentFolder + "/" + filename);
        var inside = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        return path.StartsWith(inside, comparison) ? path : null;
    }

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
