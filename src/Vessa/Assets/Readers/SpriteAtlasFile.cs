/*
 * Parses a sprite atlas from JSON and checks it in two stages. Parse checks keys, names and
 * rectangles and stops at the first fault with a message naming the JSON path. It never sees the
 * texture, so the upper bounds are left to CheckFits, to be called once the picture's size is
 * known.
 */
using System.Text.Json;

namespace Vessa;

/// <summary>
/// A sprite atlas file (".spriteatlas"): the key of its texture and the named regions cut from it.
/// {"texture": {"asset": "Assets/.../sheet.png"}, "pixelsPerUnit": 100,
///  "sprites": [{"name": "ok", "rect": [x, y, w, h], "pivot": [0.5, 0.5], "border": [l, b, r, t]}]}
/// Rectangles are in texture pixels from the bottom-left.
/// </summary>
public sealed record SpriteAtlasFile(string TextureKey, float PixelsPerUnit, IReadOnlyList<SpriteAtlasFile.Region> Sprites)
{
    public sealed record Region(string Name, Rect Rect, System.Numerics.Vector2 Pivot, System.Numerics.Vector4 Border);

    public static SpriteAtlasFile Parse(ReadOnlyMemory<byte> utf8)
    {
        using var doc = AssetJson.Open(utf8);
        var root = AssetJson.RootObject(doc, "a sprite atlas");
        AssetJson.OnlyKeys(root, "", "texture", "pixelsPerUnit", "sprites");
        if (!root.TryGetProperty("texture", out var texture))
            throw new InvalidDataException("texture: missing (the key of the atlas picture)");
        var key = AssetJson.AssetKey(texture, "texture");
        // An absent key means 100 pixels per unit; a value that is present must be above zero.
        var ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? AssetJson.Number(p, "pixelsPerUnit") : 100f;
        if (ppu <= 0)
            throw new InvalidDataException("pixelsPerUnit: must be positive");
        if (!root.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("sprites: expected a list of sprites");
        var regions = new List<Region>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var i = 0;
        foreach (var s in sprites.EnumerateArray())
        {
            // The prefix ends in a dot so key names can be appended, as in "sprites[0].rect"; the
            // dot is trimmed where the entry itself is at fault.
            var at = $"sprites[{i++}].";
            if (s.ValueKind != JsonValueKind.Object)
                throw AssetJson.Expected(at.TrimEnd('.'), "a sprite {\"name\": ..., \"rect\": [x, y, w, h]}", s);
            AssetJson.OnlyKeys(s, at, "name", "rect", "pivot", "border");
            // A missing name becomes an empty one, so both fail the same check below.
            var name = s.TryGetProperty("name", out var n) ? AssetJson.String(n, at + "name") : "";
            if (name.Length == 0)
                throw new InvalidDataException(at + "name: every sprite needs a name");
            // Add returns false for a name already taken. The comparison is ordinal, so "ok" and
            // "OK" are two sprites.
            if (!names.Add(name))
                throw new InvalidDataException(at + $"name: a second sprite named '{name}'");
            if (!s.TryGetProperty("rect", out var r))
                throw new InvalidDataException(at + "rect: missing");
            var v = AssetJson.Numbers(r, at + "rect", 4, 4);
            // The order is x, y, width, height. Only the lower bounds can be tested here.
            if (v[2] <= 0 || v[3] <= 0 || v[0] < 0 || v[1] < 0)
                throw new InvalidDataException(at + "rect: needs a positive size and a corner at 0 or more");
            var pivot = s.TryGetProperty("pivot", out var pv) ? AssetJson.Vector2(pv, at + "pivot") : new System.Numerics.Vector2(0.5f, 0.5f);
            var border = s.TryGetProperty("border", out var b) ? AssetJson.Vector4(b, at + "border") : System.Numerics.Vector4.Zero;
            regions.Add(new Region(name, new Rect(v[0], v[1], v[2], v[3]), pivot, border));
        }
        return new SpriteAtlasFile(key, ppu, regions);
    }

    /// <summary>A region that doesn't fit a texture of the given size, as a message; null when all fit.</summary>
    public string? CheckFits(int width, int height)
    {
        foreach (var r in Sprites)
        {
            // An edge equal to the texture's size still fits: on a texture 128 pixels wide an XMax
            // of 128 passes and 129 is reported. Only the first misfit is returned.
            if (r.Rect.XMax > width || r.Rect.YMax > height)
                return $"sprite '{r.Name}' ({r.Rect.X}, {r.Rect.Y}, {r.Rect.Width}, {r.Rect.Height}) reaches outside the {width}x{height} texture";
        }
        return null;
    }
}
