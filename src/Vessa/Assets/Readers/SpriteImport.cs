/*
 * Holds the sprite settings of a picture and converts them from and to JSON. Parse opens a
 * document of its own, while Read takes an object that is already open, so settings nested in a
 * larger document can go through the same checks. Read starts from Default and replaces only the
 * keys present; Write emits every key in the layout Read expects.
 */
using System.Numerics;
using System.Text.Json;

namespace Vessa;

/// <summary>How a picture becomes a sprite: pivot (0..1), nine-slice borders in pixels (left, bottom, right, top), pixels per unit, filtering.</summary>
public sealed record SpriteImport(Vector2 Pivot, Vector4 Border, float PixelsPerUnit, FilterMode Filter)
{
    public static SpriteImport Default { get; } = new(new Vector2(0.5f, 0.5f), Vector4.Zero, 100f, FilterMode.Bilinear);

    /// <summary>Reads {"pivot": [x, y], "border": [l, b, r, t], "pixelsPerUnit": n, "filter": "point" | "bilinear"}; absent keys keep the defaults.</summary>
    public static SpriteImport Parse(ReadOnlyMemory<byte> utf8)
    {
        using var doc = AssetJson.Open(utf8);
        return Read(AssetJson.RootObject(doc, "sprite settings"));
    }

    internal static SpriteImport Read(JsonElement obj)
    {
        AssetJson.OnlyKeys(obj, "", "pivot", "border", "pixelsPerUnit", "filter");
        // Each with expression below makes a copy, so the shared Default instance stays unchanged.
        var import = Default;
        if (obj.TryGetProperty("pivot", out var pivot))
            import = import with { Pivot = AssetJson.Vector2(pivot, "pivot") };
        if (obj.TryGetProperty("border", out var border))
        {
            var b = AssetJson.Vector4(border, "border");
            // X, Y, Z and W are left, bottom, right and top; zero is allowed.
            if (b.X < 0 || b.Y < 0 || b.Z < 0 || b.W < 0)
                throw new InvalidDataException("border: the borders can't be negative");
            import = import with { Border = b };
        }
        if (obj.TryGetProperty("pixelsPerUnit", out var ppu))
        {
            var value = AssetJson.Number(ppu, "pixelsPerUnit");
            import = value > 0 ? import with { PixelsPerUnit = value } : throw new InvalidDataException("pixelsPerUnit: must be positive");
        }
        if (obj.TryGetProperty("filter", out var filter))
        {
            import = import with
            {
                Filter = AssetJson.String(filter, "filter") switch
                {
                    "point" => FilterMode.Point,
                    "bilinear" => FilterMode.Bilinear,
                    _ => throw AssetJson.Expected("filter", "\"point\" or \"bilinear\"", filter),
                },
            };
        }
        return import;
    }

    /// <summary>
    /// The array order must match Read: pivot x, y, then border left, bottom, right, top. It writes
    /// a complete object, so the writer must stand where a value may start.
    /// </summary>
    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteStartArray("pivot");
        w.WriteNumberValue(Pivot.X);
        w.WriteNumberValue(Pivot.Y);
        w.WriteEndArray();
        w.WriteStartArray("border");
        w.WriteNumberValue(Border.X);
        w.WriteNumberValue(Border.Y);
        w.WriteNumberValue(Border.Z);
        w.WriteNumberValue(Border.W);
        w.WriteEndArray();
        w.WriteNumber("pixelsPerUnit", PixelsPerUnit);
        // Every filter but Point is written as "bilinear", so the output holds only names Read
        // knows.
        w.WriteString("filter", Filter == FilterMode.Point ? "point" : "bilinear");
        w.WriteEndObject();
    }
}
