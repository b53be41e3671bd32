using Vessa;

namespace Zephra.Pack;

/// <summary>
/// A file of the content source that becomes an asset: its key, kind and bundle. <paramref name="Made"/>
/// holds the asset's bytes when packing makes them from the file (a chat exported as a script).
/// </summary>
public sealed record SourceAsset(string Key, string FilePath, string RelativePath, AssetKind Kind, string Bundle, bool IsScript, SpriteImport? Sprite = null, byte[]? Made = null);
