/*
 * Checks how a bundle file stands up to damage. It writes two entries to bytes, flips one bit per
 * round, and reads both back through BundleArchive. A read may give the exact bytes, or throw
 * InvalidDataException or IOException with a message naming the bundle; other outcomes seen by the
 * inner loop go into a list that must end up empty.
 */
using Vessa;
using static Vessa.Tests.Assets.TestFiles;

namespace Vessa.Tests.Assets;

public sealed class BundleArchiveTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vessa-bundle-").FullName;

    [Fact]
    public void Every_single_bit_flip_reads_back_the_exact_bytes_or_fails_naming_the_bundle()
    {
        // A picture is stored as it is, a text is compressed: both ways an entry is kept.
        var entries = new Dictionary<string, byte[]>
        {
            ["Assets/Art/dot.png"] = Png(3, 2, (x, y) => ((byte)(40 * x), (byte)(90 * y), 7, 255)),
            ["Assets/Data/items.json"] = Utf8("""{ "items": [ { "id": 1, "name": "sword" }, { "id": 2, "name": "shield" } ] }"""),
        };
        var original = BundleWriter.ToBytes(entries);
        var path = Path.Combine(_folder, "main.bundle");
        var wrong = new List<string>();

        for (var bit = 0; bit < original.Length * 8; bit++)
        {
            var damaged = (byte[])original.Clone();
            // Bit 11, for example, is byte 1 with mask 1 << 3 = 8. Working on a clone keeps it to
            // one flipped bit per round.
            damaged[bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(path, damaged);
            // This stands outside the try, so an exception while opening ends the test as a
            // failure; damage has to show up in Read.
            var bundle = new BundleArchive("main.bundle", path, resident: false);
            foreach (var (key, bytes) in entries)
            {
                try
                {
                    if (!bundle.Read(key).AsSpan().SequenceEqual(bytes))
                        wrong.Add($"bit {bit}: '{key}' read back other bytes");
                }
                catch (Exception e) when (e is InvalidDataException or IOException)
                {
                    if (!e.Message.Contains("bundle 'main.bundle'", StringComparison.Ordinal))
                        wrong.Add($"bit {bit}: '{key}' failed without naming the bundle: {e.Message}");
                }
            }
            // The next round writes the same path again, so the archive is closed first.
            bundle.Close();
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(20)));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
