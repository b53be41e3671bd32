namespace Vessa;

/// <summary>Asset keys with a sub-asset part: "Assets/GUI/Atlas/Battle.spriteatlas[ok]" names the sprite "ok" of the atlas.</summary>
public static class AssetKeys
{
    /// <summary>Splits "key[name]" into the key and the name; a key without the part gives a null name.</summary>
    public static (string Key, string? SubName) Split(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length > 2 && key[^1] == ']')
        {
            var open = key.LastIndexOf('[');
            if (open > 0 && open < key.Length - 2)
                return (key[..open], key[(open + 1)..^1]);
        }
        return (key, null);
    }

    /// <summary>The key's file name without extension: an asset's name ("Assets/Art/icon.png" → "icon").</summary>
    public static string NameOf(string key)
    {
        var (baseKey, sub) = Split(key);
        return sub ?? Path.GetFileNameWithoutExtension(baseKey.Replace('\\', '/').Split('/')[^1]);
    }
}
