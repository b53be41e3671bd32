/*
 * Maps a file extension to an asset kind, a kind to and from its catalogue name, and a kind with a
 * requested type to the type that a load makes. The load code gets a kind, asks ProductFor whether
 * it fits the request, and uses Name and Products to word the error when it doesn't. The tables
 * and switches must agree with each other: a new kind needs an arm in each switch, because the
 * default arms treat it as a scene or as nothing.
 */
namespace Vessa;

/// <summary>The asset kind of a key's extension, the kinds' names in the catalogue, and the types a load of each gives.</summary>
public static class AssetKinds
{
    /// <summary>
    /// Keys carry the leading dot, as Path.GetExtension returns it, and match in any case, so
    /// "icon.PNG" is a Texture.
    /// </summary>
    private static readonly Dictionary<string, AssetKind> s_byExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".txt"] = AssetKind.Text,
        [".bytes"] = AssetKind.Text,
        [".json"] = AssetKind.Text,
        [".csv"] = AssetKind.Text,
        [".xml"] = AssetKind.Text,
        [".lua"] = AssetKind.Text,
        [".png"] = AssetKind.Texture,
        [".spriteatlas"] = AssetKind.SpriteAtlas,
        [".wav"] = AssetKind.AudioClip,
        [".ogg"] = AssetKind.AudioClip,
        [".mat"] = AssetKind.Material,
        [".shadervariants"] = AssetKind.ShaderVariants,
        [".animator"] = AssetKind.AnimatorController,
        [ObjectDocument.Extension] = AssetKind.Template,
        [SceneDocument.Extension] = AssetKind.Scene,
    };

    public static IEnumerable<string> Extensions => s_byExtension.Keys;

    /// <summary>The kind of a key or file name by its extension (in any case), or null when it isn't an asset.</summary>
    public static AssetKind? FromPath(string path)
    {
        // A sub-asset key has no kind here: "Battle.spriteatlas[ok]" yields ".spriteatlas[ok]",
        // which the table lacks, so the base key has to be split off first.
        var ext = Path.GetExtension(path);
        return ext.Length > 0 && s_byExtension.TryGetValue(ext, out var kind) ? kind : null;
    }

    /// <summary>
    /// Must stay the inverse of Parse. Scene has no arm of its own and falls to the default.
    /// </summary>
    public static string Name(AssetKind kind) => kind switch
    {
        AssetKind.Text => "text",
        AssetKind.Texture => "texture",
        AssetKind.SpriteAtlas => "spriteatlas",
        AssetKind.AudioClip => "audio",
        AssetKind.Material => "material",
        AssetKind.ShaderVariants => "shadervariants",
        AssetKind.Template => "template",
        AssetKind.AnimatorController => "animator",
        _ => "scene",
    };

    /// <summary>
    /// Matches exactly, including case; an unknown name gives null and not a default kind.
    /// </summary>
    public static AssetKind? Parse(string name) => name switch
    {
        "text" => AssetKind.Text,
        "texture" => AssetKind.Texture,
        "spriteatlas" => AssetKind.SpriteAtlas,
        "audio" => AssetKind.AudioClip,
        "material" => AssetKind.Material,
        "shadervariants" => AssetKind.ShaderVariants,
        "template" => AssetKind.Template,
        "scene" => AssetKind.Scene,
        "animator" => AssetKind.AnimatorController,
        _ => null,
    };

    /// <summary>What a load of the kind as <paramref name="requested"/> gives, or null when it can't be had that way.</summary>
    public static Type? ProductFor(AssetKind kind, Type requested)
    {
        // A picture has two products. A request for Texture2D or a base type of it, such as
        // object, gives Texture2D; anything else tries Sprite.
        Type? product = kind switch
        {
            AssetKind.Text => typeof(TextAsset),
            AssetKind.Texture => requested.IsAssignableFrom(typeof(Texture2D)) ? typeof(Texture2D) : typeof(Sprite),
            AssetKind.SpriteAtlas => typeof(SpriteAtlas),
            AssetKind.AudioClip => typeof(AudioClip),
            AssetKind.Material => typeof(Material),
            AssetKind.ShaderVariants => typeof(ShaderVariantCollection),
            AssetKind.Template => typeof(SceneObject),
            AssetKind.AnimatorController => typeof(AnimatorController),
            _ => null,
        };
        // Turns down a product that doesn't fit: a picture requested as AudioClip got Sprite above
        // and ends as null here. Scenes have no product, so they give null for every request.
        return product is not null && requested.IsAssignableFrom(product) ? product : null;
    }

    /// <summary>The types a kind loads as, for messages.</summary>
    public static string Products(AssetKind kind) => kind switch
    {
        AssetKind.Text => nameof(TextAsset),
        AssetKind.Texture => $"{nameof(Texture2D)} or {nameof(Sprite)}",
        AssetKind.SpriteAtlas => $"{nameof(SpriteAtlas)} (its sprites by \"key[name]\")",
        AssetKind.AudioClip => nameof(AudioClip),
        AssetKind.Material => nameof(Material),
        AssetKind.ShaderVariants => nameof(ShaderVariantCollection),
        AssetKind.Template => $"{nameof(SceneObject)} (a template)",
        AssetKind.AnimatorController => nameof(AnimatorController),
        _ => "a scene, through LoadSceneAsync",
    };
}
