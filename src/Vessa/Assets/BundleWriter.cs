using System.IO.Compression;

namespace Vessa;

/// <summary>
/// Writes bundle files as the asset system reads them: a zip archive, one entry per asset named by its key.
/// Entries are sorted and carry a fixed time, so the same assets always give the same bytes (and the same
/// checksum in the update's file list). Pictures and Ogg sounds are stored as they are; they don't shrink.
/// </summary>
public static class BundleWriter
{
    private static readonly DateTimeOffset s_entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] ToBytes(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (key, bytes) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(key, IsCompressed(key) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                entry.LastWriteTime = s_entryTime;
                using var output = entry.Open();
                output.Write(bytes);
            }
        }
        return stream.ToArray();
    }

    public static void Write(string path, IEnumerable<KeyValuePair<string, byte[]>> entries) => File.WriteAllBytes(path, ToBytes(entries));

    private static bool IsCompressed(string key) =>
        Path.GetExtension(key).ToLowerInvariant() is ".png" or ".ogg";
}
