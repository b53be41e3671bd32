/*
 * Collects groups in memory and turns them into bytes on demand, with every count written as a
 * 32-bit little-endian number just before the items it covers. Calls to Group can be chained, and
 * ToBytes keeps their order.
 */
using System.Text;

namespace ZephraEngine.Tests.Assets;

/// <summary>Writes binary package lists: groups of assets with the bundles they need.</summary>
public sealed class PackageListBytes
{
    private readonly List<(string Name1, string Name2, List<(string? Name, string[] Bundles)> Assets)> _groups = [];

    public PackageListBytes Group(string name1, string name2, params (string? Name, string[] Bundles)[] assets)
    {
        _groups.Add((name1, name2, [.. assets]));
        return this;
    }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        Text(w, "header");
        // The header text takes 7 bytes and these two numbers 8, so the group count starts at byte
        // 15, an offset that tests overwrite directly.
        w.Write(3);
        w.Write(-4);
        w.Write(_groups.Count);
        foreach (var (name1, name2, assets) in _groups)
        {
            Text(w, name1);
            Text(w, name2);
            w.Write(assets.Count);
            foreach (var (name, bundles) in assets)
            {
                Text(w, name);
                w.Write(bundles.Length);
                foreach (var bundle in bundles)
                    Text(w, bundle);
            }
        }
        w.Flush();
        return stream.ToArray();
    }

    private static void Text(BinaryWriter w, string? text)
    {
        var bytes = Encoding.UTF8.GetBytes(text ?? "");
        // The length is a single byte, so a text may take at most 255 bytes in UTF-8; null becomes
        // a lone zero byte.
        w.Write((byte)bytes.Length);
        w.Write(bytes);
    }
}
