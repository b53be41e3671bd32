namespace Vessa;

/// <summary>
/// Files that ship outside the bundles, in the package data folder's "builtin/" (the update window and its
/// pictures): read at once, without the asset system, since they are needed before it starts. Documents
/// there name their assets as "Builtin/" + the path in the folder. Nothing is cached or counted: each call
/// reads again, and what it made belongs to the caller.
/// </summary>
public static class BuiltinResources
{
    public const string FolderName = "builtin";
    public const string KeyPrefix = "Builtin/";

    public static string FolderPath => Path.Combine(Application.PackageDataPath, FolderName);

    /// <summary>A text, picture (as texture or sprite) or sound of the folder; null, with an error line, when it is missing or unreadable.</summary>
    public static T? Load<T>(string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        try
        {
            return (T?)(object?)Read(name, typeof(T));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException)
        {
            EngineConsole.Error($"Built-in resource '{name}' can't be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Builds a template of the folder (under <paramref name="parent"/>), with its built-in assets in place; null, with an error line, when it fails.</summary>
    public static SceneObject? Instantiate(string templateName, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(templateName);
        try
        {
            var document = ObjectDocument.Parse(File.ReadAllBytes(PathOf(templateName)), KeyPrefix + templateName);
            return document.Build(parent, new Resolver()).Root;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DocumentException or NotSupportedException)
        {
            EngineConsole.Error($"Built-in template '{templateName}' can't be made: {e.Message}");
            return null;
        }
    }

    private static string PathOf(string name)
    {
        var full = Path.GetFullPath(Path.Combine(FolderPath, name));
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(FolderPath)) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : throw new IOException($"'{name}' is outside the built-in folder");
    }

    private static EngineObject Read(string name, Type type)
    {
        var kind = AssetKinds.FromPath(name);
        var product = kind is null or AssetKind.Template or AssetKind.Scene ? null : AssetKinds.ProductFor(kind.Value, type);
        if (product is null)
            throw new NotSupportedException($"it can't be loaded as {type.Name} (built-in resources are texts, pictures and sounds)");
        var bytes = File.ReadAllBytes(PathOf(name));
        var assetName = AssetKeys.NameOf(name);
        var key = KeyPrefix + name;
        if (product == typeof(TextAsset))
            return new TextAsset(bytes, assetName) { AssetKey = key };
        if (product == typeof(AudioClip))
        {
            var audio = Path.GetExtension(name).Equals(".ogg", StringComparison.OrdinalIgnoreCase) ? OggReader.Read(bytes) : WavReader.Read(bytes);
            return new AudioClip(audio.Samples, audio.Channels, audio.Frequency, assetName) { AssetKey = key };
        }
        if (product == typeof(Texture2D) || product == typeof(Sprite))
        {
            var image = ImageReader.DecodePng(bytes);
            var texture = new Texture2D(image.Width, image.Height, image.Rgba, assetName) { AssetKey = key };
            if (product == typeof(Texture2D))
                return texture;
            var sprite = Sprite.Create(texture);
            sprite.AssetKey = key;
            return sprite;
        }
        throw new NotSupportedException($"it can't be loaded as {type.Name} (built-in resources are texts, pictures and sounds)");
    }

    private sealed class Resolver : IAssetResolver
    {
        public EngineObject? Resolve(string key, Type type) =>
            key.StartsWith(KeyPrefix, StringComparison.Ordinal) ? Read(key[KeyPrefix.Length..], type) : null;
    }
}
