/*
 * Reads a material's JSON into a shader name and a flat list of typed properties, without loading
 * anything. Parse checks the outer shape and ReadProperty picks each property's type from its JSON
 * value. Textures stay as keys, which TextureKeys gathers for a caller to load.
 */
using System.Numerics;
using System.Text.Json;

namespace Vessa;

/// <summary>
/// A material file (".mat"): {"shader": "UI/Default", "properties": {"_Color": "#FFFFFFFF", "_MainTex":
/// {"asset": "Assets/..."}, "_Cutoff": 0.5, "_Offset": [0, 0, 0, 0]}}. A number is a float, a "#..." text a
/// colour, a list of 2 to 4 numbers a vector, an asset key a texture. "_Color" is the tint and "_MainTex"
/// the main texture.
/// </summary>
public sealed record MaterialFile(string Shader, IReadOnlyList<MaterialFile.Property> Properties)
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    public enum ValueType
    {
        Float,
        Vector,
        Color,
        Texture,
    }

    /// <summary>
    /// Type says which one of the value members counts; the others hold defaults, and TextureKey is
    /// empty for anything but a texture.
    /// </summary>
    public sealed record Property(string Name, ValueType Type, float Float, Vector4 Vector, Color Color, string TextureKey);

    /// <summary>
    /// A texture used by two properties is listed twice.
    /// </summary>
    public IEnumerable<string> TextureKeys => Properties.Where(p => p.Type == ValueType.Texture).Select(p => p.TextureKey);

    public static MaterialFile Parse(ReadOnlyMemory<byte> utf8)
    {
        using var doc = AssetJson.Open(utf8);
        var root = AssetJson.RootObject(doc, "a material");
        AssetJson.OnlyKeys(root, "", "shader", "properties");
        // Absent and empty shader names both end up as empty text and fail in the check below.
        var shader = root.TryGetProperty("shader", out var s) ? AssetJson.String(s, "shader") : "";
        if (shader.Length == 0)
            throw new InvalidDataException("shader: missing (the material's shader name)");
        var properties = new List<Property>();
        if (root.TryGetProperty("properties", out var props))
        {
            if (props.ValueKind != JsonValueKind.Object)
                throw AssetJson.Expected("properties", "an object of named values", props);
            // Properties keep file order, and a name written twice gives two entries.
            foreach (var p in props.EnumerateObject())
                properties.Add(ReadProperty(p.Name, p.Value, "properties." + p.Name));
        }
        return new MaterialFile(shader, properties);
    }

    /// <summary>
    /// Goes by the value's JSON kind and not by the name, so "_Color" given as 0.5 is read as a
    /// float.
    /// </summary>
    private static Property ReadProperty(string name, JsonElement e, string field)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                return new Property(name, ValueType.Float, AssetJson.Number(e, field), default, default, "");
            // Text that isn't a hex colour fails this guard and falls to the default case, which
            // reports it.
            case JsonValueKind.String when Color.TryParseHex(e.GetString(), out var color):
                return new Property(name, ValueType.Color, 0, default, color, "");
            case JsonValueKind.Array:
            {
                var v = AssetJson.Numbers(e, field, 2, 4);
                // Missing components become 0: [0.5, 1] gives (0.5, 1, 0, 0).
                return new Property(name, ValueType.Vector, 0, new Vector4(v[0], v[1], v.Length > 2 ? v[2] : 0, v.Length > 3 ? v[3] : 0), default, "");
            }
            case JsonValueKind.Object:
                return new Property(name, ValueType.Texture, 0, default, default, AssetJson.AssetKey(e, field));
            default:
                throw AssetJson.Expected(field, "a number, a colour \"#RRGGBB(AA)\", 2 to 4 numbers or an asset key", e);
        }
    }
}
