using System.IO.Compression;
using System.IO.Hashing;

namespace Vessa;

/// <summary>
/// One bundle file: a zip archive with one entry per asset, named by the asset's key. It is opened on first
/// use (on a worker) and read under a lock, since an archive serves one reader at a time.
/// </summary>
internal sealed class BundleArchive(string name, string path, bool resident)
{
    private readonly object _lock = new();
    private ZipArchive? _zip;
    private byte[]? _image;

    /// <summary>A bundle held in memory (a downloaded one); its file path is empty.</summary>
    public static BundleArchive FromMemory(string name, byte[] bytes) => new(name, "", resident: false) { _image = bytes };

    public string Name { get; } = name;

    /// <summary>The file it reads: the runtime folder's copy or the downloaded one.</summary>
    public string FilePath { get; } = path;

    public bool Resident { get; } = resident;

    /// <summary>Loads that use the bundle; the asset system changes it on the main thread only.</summary>
    public int References { get; set; }

    public bool IsOpen
    {
        get
        {
            lock (_lock)
                return _zip is not null;
        }
    }

    /// <summary>Opens the file if it isn't yet; failures come as <see cref="IOException"/> or <see cref="InvalidDataException"/>.</summary>
    public void EnsureOpen()
    {
        lock (_lock)
        {
            if (_zip is not null)
                return;
            Stream? file = null;
            try
            {
                file = _image is not null
                    ? new MemoryStream(_image, writable: false)
                    : new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
                var zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false);
                // The directory is read lazily; reading it here makes a damaged one fail the open, naming the bundle.
                _ = zip.Entries.Count;
                _zip = zip;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                file?.Dispose();
                var from = _image is not null ? "memory" : FilePath;
                throw new IOException($"bundle '{Name}' can't be opened from {from}: {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// The bytes of the asset's entry; opens the bundle first if needed. The bytes must match the entry's
    /// CRC-32: the archive doesn't check it, and damaged bytes would otherwise pass for the asset.
    /// </summary>
    public byte[] Read(string entryName)
    {
        lock (_lock)
        {
            EnsureOpen();
            var entry = _zip!.GetEntry(entryName) ?? throw new InvalidDataException($"bundle '{Name}' has no entry '{entryName}'");
            if (entry.Length > Array.MaxLength)
                throw new InvalidDataException($"entry '{entryName}' of bundle '{Name}' claims {entry.Length} bytes");
            var bytes = new byte[entry.Length];
            try
            {
                using var stream = entry.Open();
                stream.ReadExactly(bytes);
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                throw new InvalidDataException($"entry '{entryName}' of bundle '{Name}' is damaged: {e.Message}", e);
            }
            var crc = Crc32.HashToUInt32(bytes);
            if (crc != entry.Crc32)
                throw new InvalidDataException($"entry '{entryName}' of bundle '{Name}' is damaged: its CRC-32 is {crc:x8}, the bundle lists {entry.Crc32:x8}");
            return bytes;
        }
    }

    /// <summary>True when the bundle is open and has the entry; a closed bundle isn't opened for the question.</summary>
    public bool Holds(string entryName)
    {
        lock (_lock)
            return _zip?.GetEntry(entryName) is not null;
    }

    /// <summary>The keys of its entries; opens the bundle first if needed.</summary>
    public string[] EntryNames()
    {
        lock (_lock)
        {
            EnsureOpen();
            return [.. _zip!.Entries.Select(e => e.FullName)];
        }
    }

    public void Close()
    {
        lock (_lock)
        {
            _zip?.Dispose();
            _zip = null;
        }
    }
}
