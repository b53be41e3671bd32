using System.Buffers.Binary;
using System.Text;

namespace Brask;

/// <summary>
/// Reads a binary package list (little-endian): a header (text, two 32-bit values), a group count, and per
/// group two names and an asset count; per asset its name, a bundle count and the bundle names. A text is a
/// length byte and that many bytes of UTF-8, length 0 meaning none. Every count is checked against the bytes
/// left before anything is made for it, so a damaged list fails with <see cref="InvalidDataException"/>
/// and allocates no more than its own size.
/// </summary>
public static class PackageListReader
{
    // The fewest bytes each item can take: a group is two empty names and a count; an asset a one-byte
    // name (names can't be empty) and a count; a bundle name a length byte.
    private const int MinGroupBytes = 1 + 1 + 4;
    private const int MinAssetBytes = 2 + 4;
    private const int MinBundleBytes = 1;

    public static List<PackageListEntry> Read(ReadOnlySpan<byte> bytes)
    {
        var cursor = new Cursor(bytes);
        cursor.SkipText("the header");
        cursor.ReadInt32("header value 1");
        cursor.ReadInt32("header value 2");
        var groups = cursor.ReadCount("the group count", MinGroupBytes);
        var entries = new List<PackageListEntry>();
        for (cursor.Group = 0; cursor.Group < groups; cursor.Group++)
        {
            cursor.SkipText("group name 1");
            cursor.SkipText("group name 2");
            var assets = cursor.ReadCount("the asset count", MinAssetBytes);
            for (cursor.Asset = 0; cursor.Asset < assets; cursor.Asset++)
            {
                var at = cursor.At;
                var name = cursor.ReadText("the asset name") ?? throw cursor.Fault("the asset has no name", at);
                var count = cursor.ReadCount("the bundle count", MinBundleBytes);
                var bundles = new string[count];
                for (var d = 0; d < count; d++)
                    bundles[d] = cursor.ReadText("a bundle name") ?? "";
                entries.Add(new PackageListEntry(name, bundles));
            }
            cursor.Asset = -1;
        }
        return entries;
    }

    private ref struct Cursor(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        /// <summary>Where the reading is, for messages; -1 outside a group or an asset.</summary>
        public int Group = -1;
        public int Asset = -1;

        public readonly int At => _at;

        private readonly int Left => _bytes.Length - _at;

        public int ReadInt32(string field)
        {
            Need(4, field);
            var value = BinaryPrimitives.ReadInt32LittleEndian(_bytes.Slice(_at, 4));
            _at += 4;
            return value;
        }

        /// <summary>A count that the bytes left can hold, given the fewest bytes each item takes.</summary>
        public int ReadCount(string field, int minItemBytes)
        {
            var at = _at;
            var count = ReadInt32(field);
            if (count < 0)
                throw Fault($"{field} is {count}", at);
            if (count > Left / minItemBytes)
                throw Fault($"{field} is {count}, more than the {Left} bytes left can hold", at);
            return count;
        }

        public string? ReadText(string field)
        {
            Need(1, field);
            int length = _bytes[_at++];
            if (length == 0)
                return null;
            Need(length, field);
            var text = Encoding.UTF8.GetString(_bytes.Slice(_at, length));
            _at += length;
            return text;
        }

        public void SkipText(string field)
        {
            Need(1, field);
            int length = _bytes[_at++];
            Need(length, field);
            _at += length;
        }

        public readonly InvalidDataException Fault(string what, int? at = null) =>
            new($"damaged at byte {at ?? _at}{Where()}: {what}");

        private readonly void Need(int count, string field)
        {
            if (count > Left)
                throw new InvalidDataException($"truncated at byte {_at}{Where()}: {field} needs {count} bytes, {Left} left");
        }

        private readonly string Where() =>
            Group < 0 ? "" : Asset < 0 ? $" (group {Group})" : $" (group {Group}, asset {Asset})";
    }
}
