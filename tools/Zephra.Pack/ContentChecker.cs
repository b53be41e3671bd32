/*
 * Checks scanned content by reading each asset with its own reader and collecting the faults as
 * messages in Errors instead of stopping at the first. CheckAll is the entry point. It reads
 * pictures, then atlases, then the remaining assets, because each stage uses what the one before
 * it stored: picture sizes for the atlas check, sprite names for document references. Asset
 * references are resolved by CheckRef against the scan's keys, while built-in documents get a
 * separate resolver that knows only built-in files. The counters and Errors fill up during the
 * run, so they are complete only once CheckAll returns.
 */
using Vessa;

namespace Zephra.Pack;

/// <summary>
/// Reads every asset the way the client will: documents with all their fields and asset references,
/// pictures, sounds, materials, atlases, shader lists and animators. Each fault becomes one message naming the file
/// (and for documents the object path and field).
/// </summary>
public sealed class ContentChecker
{
    public const string BuiltinKeyPrefix = BuiltinResources.KeyPrefix;

    private readonly ContentScan _scan;
    private readonly string _source;
    /// <summary>
    /// Keys compare by exact case. ToDictionary throws on a repeated key, so the scan must hold
    /// each key once, which ContentScanner ensures by leaving later duplicates out of Assets.
    /// </summary>
    private readonly Dictionary<string, SourceAsset> _byKey;
    /// <summary>
    /// Holds only pictures that decoded. A missing entry makes CheckAtlas skip the size check.
    /// </summary>
    private readonly Dictionary<string, (int Width, int Height)> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteAtlasFile> _atlases = new(StringComparer.Ordinal);

    public ContentChecker(string source, ContentScan scan)
    {
        _source = source;
        _scan = scan;
        _byKey = scan.Assets.ToDictionary(a => a.Key, StringComparer.Ordinal);
    }

    /// <summary>
    /// Counts documents that parsed, built-in ones included, even when some of their references
    /// turn out bad.
    /// </summary>
    public int Documents { get; private set; }
    public int Pictures { get; private set; }
    public int Sounds { get; private set; }

    public List<string> Errors { get; } = [];

    public void CheckAll()
    {
        // Pictures and atlases first: documents name sprites of atlases.
        foreach (var asset in _scan.Assets.Where(a => a.Kind == AssetKind.Texture))
            CheckPicture(asset);
        // Runs after the pictures because CheckAtlas compares an atlas with the size its picture
        // decoded to.
        foreach (var asset in _scan.Assets.Where(a => a.Kind == AssetKind.SpriteAtlas))
            CheckAtlas(asset);
        foreach (var asset in _scan.Assets)
        {
            switch (asset.Kind)
            {
                case AssetKind.Template or AssetKind.Scene:
                    CheckDocument(asset.RelativePath, Read(asset), asset.Kind, CheckRef);
                    break;
                case AssetKind.AudioClip:
                    Try(asset, bytes =>
                    {
                        // A key not ending in ".ogg" (in any case) is read as WAV. The count comes
                        // after the reader, so a sound that fails to read isn't counted.
                        _ = Path.GetExtension(asset.Key).Equals(".ogg", StringComparison.OrdinalIgnoreCase) ? OggReader.Read(bytes) : WavReader.Read(bytes);
                        Sounds++;
                    });
                    break;
                case AssetKind.Material:
                    Try(asset, bytes =>
                    {
                        foreach (var key in MaterialFile.Parse(bytes).TextureKeys)
                        {
                            // The loop goes on after a bad key, so one material can give several
                            // messages.
                            if (CheckRef(key, typeof(Texture2D)) is { } reason)
                                Errors.Add($"{asset.RelativePath}: {reason}");
                        }
                    });
                    break;
                case AssetKind.ShaderVariants:
                    Try(asset, bytes => ShaderVariantsFile.Parse(bytes));
                    break;
                case AssetKind.AnimatorController:
                    Try(asset, bytes =>
                    {
                        foreach (var key in AnimatorControllerFile.Parse(bytes).FrameKeys)
                        {
                            if (CheckRef(key, typeof(Sprite)) is { } reason)
                                Errors.Add($"{asset.RelativePath}: frame: {reason}");
                        }
                    });
                    break;
            }
        }
        CheckBuiltin();
    }

    private void CheckPicture(SourceAsset asset) => Try(asset, bytes =>
    {
        var image = ImageReader.DecodePng(bytes);
        _pictures[asset.Key] = (image.Width, image.Height);
        Pictures++;
        // Borders may use up the whole picture but not more. On a 40 pixel wide picture, X = 20
        // and Z = 20 pass, while 25 and 20 make 45 and are reported.
        if (asset.Sprite is { } sprite && (sprite.Border.X + sprite.Border.Z > image.Width || sprite.Border.Y + sprite.Border.W > image.Height))
            Errors.Add($"{asset.RelativePath}{ContentScanner.SpriteSettingsSuffix}: the borders {sprite.Border} don't fit the {image.Width}x{image.Height} picture.");
    });

    private void CheckAtlas(SourceAsset asset) => Try(asset, bytes =>
    {
        var atlas = SpriteAtlasFile.Parse(bytes);
        // Stored before the texture is checked, so documents can still be checked against the
        // sprite names when the atlas's own texture reference is bad.
        _atlases[asset.Key] = atlas;
        if (CheckRef(atlas.TextureKey, typeof(Texture2D)) is { } reason)
            Errors.Add($"{asset.RelativePath}: texture: {reason}");
        else if (_pictures.TryGetValue(atlas.TextureKey, out var size) && atlas.CheckFits(size.Width, size.Height) is { } problem)
            Errors.Add($"{asset.RelativePath}: {problem}.");
    });

    /// <summary>Why a field of <paramref name="fieldType"/> can't hold the asset <paramref name="key"/>, or null when it can.</summary>
    private string? CheckRef(string key, Type fieldType)
    {
        // The whole key is tried first. Only a key that is no asset itself is split into an atlas
        // key and a sprite name, and the part before the split must then be an atlas in the scan.
        if (!_byKey.TryGetValue(key, out var asset))
        {
            var (atlasKey, sprite) = AssetKeys.Split(key);
            if (sprite is null || !_byKey.TryGetValue(atlasKey, out var atlas) || atlas.Kind != AssetKind.SpriteAtlas)
                return $"asset '{key}' is not in the content";
            if (!fieldType.IsAssignableFrom(typeof(Sprite)))
                return $"asset '{key}' (a sprite of an atlas) doesn't fit a field of type {fieldType.Name}";
            // An atlas that failed to parse is not in _atlases, so its sprites pass here. The
            // broken atlas is reported once, not again for each reference to it.
            return _atlases.TryGetValue(atlasKey, out var file) && file.Sprites.All(s => s.Name != sprite)
                ? $"atlas '{atlasKey}' has no sprite '{sprite}'"
                : null;
        }
        if (asset.Kind == AssetKind.Scene)
            return $"asset '{key}' is a scene, which a field can't hold";
        return AssetKinds.ProductFor(asset.Kind, fieldType) is null
            ? $"asset '{key}' ({AssetKinds.Name(asset.Kind)}) doesn't fit a field of type {fieldType.Name}"
            : null;
    }

    /// <summary>
    /// The caller passes the resolver, so normal and built-in documents share this path but follow
    /// different reference rules. Null bytes mean ReadFile has already reported the file.
    /// </summary>
    private void CheckDocument(string source, byte[]? bytes, AssetKind kind, Func<string, Type, string?> checkRef)
    {
        if (bytes is null)
            return;
        try
        {
            // Parsing comes before the count and the reference loop, so a document that throws
            // here gives one message and is not counted.
            var refs = kind == AssetKind.Scene
                ? DocumentAssetRefs.Of(SceneDocument.Parse(bytes, source))
                : DocumentAssetRefs.Of(ObjectDocument.Parse(bytes, source));
            Documents++;
            foreach (var r in refs)
            {
                if (checkRef(r.Key, r.FieldType) is { } reason)
                    Errors.Add(r.Fail(source, reason).Message);
            }
        }
        catch (DocumentException e)
        {
            // The message is used as it is, without a file prefix, because the document's name was
            // handed to the parser.
            Errors.Add(e.Message);
        }
    }

    /// <summary>Built-in documents may name only built-in files, as "Builtin/" + their path in the folder.</summary>
    private void CheckBuiltin()
    {
        var folder = Path.Combine(_source, PackLayout.BuiltinFolder);
        var files = new HashSet<string>(_scan.BuiltinFiles, StringComparer.Ordinal);
        // The prefix is cut off before the lookup: the built-in prefix followed by "ui/a.png" is
        // searched as "ui/a.png" among the built-in files, by exact case.
        string? CheckBuiltinRef(string key, Type fieldType)
        {
            if (!key.StartsWith(BuiltinKeyPrefix, StringComparison.Ordinal) || !files.Contains(key[BuiltinKeyPrefix.Length..]))
                return $"asset '{key}' is not a built-in file (built-in documents name files of {PackLayout.BuiltinFolder}/ as \"{BuiltinKeyPrefix}...\")";
            var kind = AssetKinds.FromPath(key);
            // The null test must stay first, since kind.Value is read at the end of the chain.
            // Scenes and templates are refused here whatever the field's type.
            return kind is null or AssetKind.Scene or AssetKind.Template || AssetKinds.ProductFor(kind.Value, fieldType) is null
                ? $"asset '{key}' can't go in a field of {fieldType.Name}"
                : null;
        }
        foreach (var rel in _scan.BuiltinFiles)
        {
            var source = PackLayout.BuiltinFolder + "/" + rel;
            var kind = AssetKinds.FromPath(rel);
            if (kind is AssetKind.Template or AssetKind.Scene)
                CheckDocument(source, ReadFile(source, Path.Combine(folder, rel)), kind.Value, CheckBuiltinRef);
            else if (kind is AssetKind.Texture && ReadFile(source, Path.Combine(folder, rel)) is { } png)
            {
                try
                {
                    ImageReader.DecodePng(png);
                }
                catch (InvalidDataException e)
                {
                    Errors.Add($"{source}: {e.Message}");
                }
            }
        }
    }

    /// <summary>
    /// Runs a check on the asset's bytes and turns InvalidDataException into a message with the
    /// asset's path. Other exception types pass through to the caller, so a reader used inside must
    /// signal bad content with that type.
    /// </summary>
    private void Try(SourceAsset asset, Action<byte[]> check)
    {
        var bytes = Read(asset);
        if (bytes is null)
            return;
        try
        {
            check(bytes);
        }
        catch (InvalidDataException e)
        {
            Errors.Add($"{asset.RelativePath}: {e.Message}");
        }
    }

    private byte[]? Read(SourceAsset asset) => ReadFile(asset.RelativePath, asset.FilePath);

    /// <summary>
    /// Null means the failure is already in Errors, so callers just stop and add no second message.
    /// </summary>
    private byte[]? ReadFile(string shown, string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Errors.Add($"{shown}: can't be read: {e.Message}");
            return null;
        }
    }
}
