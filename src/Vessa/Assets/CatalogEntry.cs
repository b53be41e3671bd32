namespace Vessa;

/// <summary>An asset of the catalogue: its key (also its entry name in the bundle), its bundle and kind, and for pictures how they become sprites.</summary>
public sealed record CatalogEntry(string Key, string Bundle, AssetKind Kind, SpriteImport? Sprite = null);
