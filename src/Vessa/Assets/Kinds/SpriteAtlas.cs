namespace Vessa;

/// <summary>Sprites cut from one texture, found by name.</summary>
public sealed class SpriteAtlas : EngineObject, IAssetKeyed
{
    private readonly Dictionary<string, Sprite> _byName;
    private readonly Sprite[] _sprites;

    public SpriteAtlas(Texture2D texture, IEnumerable<Sprite> sprites, string name = "SpriteAtlas") : base(name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(sprites);
        Texture = texture;
        _sprites = [.. sprites];
        _byName = new Dictionary<string, Sprite>(_sprites.Length, StringComparer.Ordinal);
        foreach (var sprite in _sprites)
        {
            if (sprite.Texture != texture)
                throw new ArgumentException($"Sprite '{sprite.Name}' is not cut from the atlas texture.", nameof(sprites));
            if (!_byName.TryAdd(sprite.Name, sprite))
                throw new ArgumentException($"The atlas has two sprites named '{sprite.Name}'.", nameof(sprites));
        }
    }

    public Texture2D Texture { get; }

    public int SpriteCount => _sprites.Length;

    public string AssetKey { get; set; } = "";

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The sprites in the order the atlas file lists them.</summary>
    public IReadOnlyList<Sprite> GetSprites() => _sprites;

    /// <summary>The atlas's sprites go with it; its texture is an asset of its own.</summary>
    internal override void DestroyNow()
    {
        foreach (var sprite in _sprites)
            sprite.DestroyNow();
        base.DestroyNow();
    }
}
