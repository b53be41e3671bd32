/*
 * Reads, checks, indexes and writes the list of packed assets. Parse checks the JSON field by
 * field, naming the place in its messages (such as "bundles[2].name"), and hands two plain lists
 * to the constructor. The constructor makes the checks that span entries and builds the two name
 * indexes behind TryGet, Contains and Bundle, so a catalogue built in code passes the same checks
 * as a parsed one. ToUtf8 writes the form that Parse reads, so a change to the fields has to be
 * made in both.
 */
using System.Text.Json;

namespace Vessa;

/// <summary>
/// The catalogue ("catalog.json" in the runtime folder): every bundle file, and for every key its bundle and
/// kind. It lists no content hashes, so it changes only when keys come, go or move between bundles.
/// </summary>
public sealed class AssetCatalog
{
    public const string FileName = "catalog.json";
    public const int FormatVersion = 1;

    /// <summary>
    /// Both indexes compare ordinally, so keys or bundle names that differ only in case are
    /// different.
    /// </summary>
    private readonly Dictionary<string, CatalogEntry> _byKey;
    private readonly Dictionary<string, CatalogBundle> _bundlesByName;

    /// <summary>Checks that keys and bundle names are unique and that every entry names a listed bundle.</summary>
    public AssetCatalog(string platform, IReadOnlyList<CatalogBundle> bundles, IReadOnlyList<CatalogEntry> entries)
    {
        Platform = platform;
        // The lists are kept as given, not copied, while the indexes are filled once below, so the
        // caller must leave the lists unchanged afterwards.
        Bundles = bundles;
        Entries = entries;
        _bundlesByName = new Dictionary<string, CatalogBundle>(StringComparer.Ordinal);
        foreach (var b in bundles)
        {
            // Two dots are refused anywhere, so "a..b" fails too. Parse turns a missing name into
            // an empty one, which is rejected here.
            if (b.Name.Length == 0 || b.Name.Contains('/') || b.Name.Contains('\\') || b.Name.Contains(".."))
                throw new InvalidDataException($"bundle name '{b.Name}' must be a plain file name");
            if (!_bundlesByName.TryAdd(b.Name, b))
                throw new InvalidDataException($"bundle '{b.Name}' is listed twice");
        }
        _byKey = new Dictionary<string, CatalogEntry>(entries.Count, StringComparer.Ordinal);
        foreach (var e in entries)
        {
            // This needs the bundle index to be complete, so bundles are handled first. An entry
            // without a bundle arrives from Parse with an empty name, which no listed bundle can
            // have, and fails here.
            if (!_bundlesByName.ContainsKey(e.Bundle))
                throw new InvalidDataException($"asset '{e.Key}' is in bundle '{e.Bundle}', which isn't listed");
            if (!_byKey.TryAdd(e.Key, e))
                throw new InvalidDataException($"key '{e.Key}' is listed twice");
        }
    }

    /// <summary>The platform folder the content was packed for.</summary>
    public string Platform { get; }

    public IReadOnlyList<CatalogBundle> Bundles { get; }

    public IReadOnlyList<CatalogEntry> Entries { get; }

    /// <summary>
    /// On a miss the entry is null in spite of its non-null type, so use it only when the result is
    /// true.
    /// </summary>
    public bool TryGet(string key, out CatalogEntry entry) => _byKey.TryGetValue(key, out entry!);

    public bool Contains(string key) => _byKey.ContainsKey(key);

    public CatalogBundle? Bundle(string name) => _bundlesByName.GetValueOrDefault(name);

    public static AssetCatalog Parse(ReadOnlyMemory<byte> utf8)
    {
        // The elements read below are views into this document and die with it, so their values
        // are taken out into records before the method returns.
        using var doc = AssetJson.Open(utf8);
        var root = AssetJson.RootObject(doc, "a catalogue");
        AssetJson.OnlyKeys(root, "", "format", "platform", "bundles", "assets");
        // A missing format counts as 0, which differs from FormatVersion, so a catalogue that
        // doesn't state its format is refused.
        var format = root.TryGetProperty("format", out var f) ? (int)AssetJson.Number(f, "format") : 0;
        if (format != FormatVersion)
            throw new InvalidDataException($"format: catalogue format {format} isn't the one this build reads ({FormatVersion})");
        var platform = root.TryGetProperty("platform", out var p) ? AssetJson.String(p, "platform") : "";

        var bundles = new List<CatalogBundle>();
        var i = 0;
        foreach (var b in Objects(root, "bundles"))
        {
            var at = $"bundles[{i++}]";
            AssetJson.OnlyKeys(b, at + ".", "name", "resident");
            var name = b.TryGetProperty("name", out var n) ? AssetJson.String(n, at + ".name") : "";
            // Only a literal true counts; a missing field means false, which matches ToUtf8
            // leaving the field out for bundles that aren't resident.
            var resident = b.TryGetProperty("resident", out var r) && r.ValueKind == JsonValueKind.True;
            bundles.Add(new CatalogBundle(name, resident));
        }

        var entries = new List<CatalogEntry>();
        // The counter starts over so that the places named in messages count from 0 within each
        // list.
        i = 0;
        foreach (var a in Objects(root, "assets"))
        {
            var at = $"assets[{i++}]";
            AssetJson.OnlyKeys(a, at + ".", "key", "bundle", "kind", "sprite");
            var key = a.TryGetProperty("key", out var k) ? AssetJson.String(k, at + ".key") : "";
            // The constructor has no test for an empty key, so it is made here, where the entry's
            // position is still known.
            if (key.Length == 0)
                throw new InvalidDataException(at + ".key: missing");
            var bundle = a.TryGetProperty("bundle", out var bn) ? AssetJson.String(bn, at + ".bundle") : "";
            var kindName = a.TryGetProperty("kind", out var kn) ? AssetJson.String(kn, at + ".kind") : "";
            var kind = AssetKinds.Parse(kindName) ?? throw new InvalidDataException($"{at}.kind: unknown kind '{kindName}'");
            SpriteImport? sprite = null;
            if (a.TryGetProperty("sprite", out var s))
            {
                if (s.ValueKind != JsonValueKind.Object)
                    throw AssetJson.Expected(at + ".sprite", "sprite settings", s);
                sprite = SpriteImport.Read(s);
            }
            entries.Add(new CatalogEntry(key, bundle, kind, sprite));
        }
        return new AssetCatalog(platform, bundles, entries);
    }

    /// <summary>Indented JSON with bundles and keys in the order given, so that equal catalogues give equal bytes.</summary>
    public byte[] ToUtf8()
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer before the line break is added; disposing flushes
        // its buffer into the stream, and without that the break would land ahead of unwritten
        // JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteString("platform", Platform);
            w.WriteStartArray("bundles");
            foreach (var b in Bundles)
            {
                w.WriteStartObject();
                w.WriteString("name", b.Name);
                if (b.Resident)
                    w.WriteBoolean("resident", true);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("assets");
            foreach (var e in Entries)
            {
                w.WriteStartObject();
                w.WriteString("key", e.Key);
                w.WriteString("bundle", e.Bundle);
                w.WriteString("kind", AssetKinds.Name(e.Kind));
                // Entries without sprite settings get no field at all, and Parse reads that
                // absence back as null.
                if (e.Sprite is { } sprite)
                {
                    w.WritePropertyName("sprite");
                    sprite.Write(w);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>
    /// Gives the objects of a named list, or nothing when the list is missing, so a catalogue may
    /// leave out "bundles" or "assets". The elements are gathered and checked before returning, not
    /// lazily, so a wrong item late in the list is reported before the caller handles the first
    /// one.
    /// </summary>
    private static IEnumerable<JsonElement> Objects(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var list))
            return [];
        if (list.ValueKind != JsonValueKind.Array)
            throw AssetJson.Expected(name, "a list", list);
        var items = list.EnumerateArray().ToList();
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].ValueKind != JsonValueKind.Object)
                throw AssetJson.Expected($"{name}[{i}]", "an object", items[i]);
        }
        return items;
    }
}
