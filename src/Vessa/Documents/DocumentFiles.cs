/*
 * Loads and saves whole document files, turning an IOException or UnauthorizedAccessException into
 * a DocumentException that names the path and keeps the cause, while other exceptions pass through
 * unchanged.
 */
namespace Vessa;

/// <summary>Reading and writing document files, with file faults reported as document faults.</summary>
internal static class DocumentFiles
{
    public static byte[] Read(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DocumentException(path, "", "", $"can't be read: {e.Message}", e);
        }
    }

    public static void Write(string path, byte[] utf8)
    {
        try
        {
            // Replaces the whole content of a file that already exists.
            File.WriteAllBytes(path, utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DocumentException(path, "", "", $"can't be written: {e.Message}", e);
        }
    }
}
