namespace Vessa;

/// <summary>
/// A bundle opened apart from the catalogue (downloaded, or read from a file or from bytes): an archive of
/// assets by key, read on demand. Lives until <see cref="Unload"/> or destruction.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    private BundleArchive? _archive;

    internal AssetBundle(BundleArchive archive, string name) : base(name) => _archive = archive;

    /// <summary>The bundle in <paramref name="bytes"/>; null, with a console error, when they are not a readable bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes, string name = "AssetBundle")
    {
        var bundle = LoadFromMemory(bytes, name, out var error);
        if (bundle is null)
            EngineConsole.Error($"AssetBundle '{name}' can't be loaded: {error}");
        return bundle;
    }

    /// <summary>The bundle in <paramref name="bytes"/>; null, with the reason in <paramref name="error"/> and nothing logged, when they are not a readable bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes, string name, out string? error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var archive = OpenMemory(name, bytes, out error);
        return archive is null ? null : new AssetBundle(archive, name);
    }

    /// <summary>The bundle file at <paramref name="path"/>; null, with a console error, when it can't be opened.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var name = Path.GetFileName(path);
        var archive = new BundleArchive(name, path, resident: false);
        try
        {
            archive.EnsureOpen();
        }
        catch (IOException e)
        {
            EngineConsole.Error($"AssetBundle '{name}' can't be loaded: {e.Message}");
            return null;
        }
        return new AssetBundle(archive, name);
    }

    /// <summary>Opens a bundle held in memory, so that a fault shows before anyone uses it.</summary>
    internal static BundleArchive? OpenMemory(string name, byte[] bytes, out string? error)
    {
        var archive = BundleArchive.FromMemory(name, bytes);
        try
        {
            archive.EnsureOpen();
            error = null;
            return archive;
        }
        catch (IOException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>False once unloaded.</summary>
    public bool IsLoaded => _archive is not null && IsAlive;

    public string[] GetAllAssetNames() => Archive is { } a ? a.EntryNames() : [];

    public bool Contains(string key) => Array.IndexOf(GetAllAssetNames(), key) >= 0;

    /// <summary>The stored bytes of the asset under <paramref name="key"/>, or null when the bundle has none.</summary>
    public byte[]? LoadBytes(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Archive is not { } archive)
            return null;
        try
        {
            return archive.Read(key);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return null;
        }
    }

    /// <summary>The asset under <paramref name="key"/> as a text asset, or null when the bundle has none.</summary>
    public TextAsset? LoadTextAsset(string key) =>
        LoadBytes(key) is { } bytes ? new TextAsset(bytes, Path.GetFileNameWithoutExtension(key)) { AssetKey = key } : null;

    /// <summary>The PNG under <paramref name="key"/> as a texture; null, with a console error, when it is missing or unreadable.</summary>
    public Texture2D? LoadTexture(string key)
    {
        if (LoadBytes(key) is not { } bytes)
            return null;
        try
        {
            var image = ImageReader.DecodePng(bytes);
            return new Texture2D(image.Width, image.Height, image.Rgba, Path.GetFileNameWithoutExtension(key)) { AssetKey = key };
        }
        catch (InvalidDataException e)
        {
            EngineConsole.Error($"AssetBundle '{Name}': '{key}' is not a readable picture: {e.Message}");
            return null;
        }
    }

    /// <summary>Closes the archive; assets already loaded from it stay usable.</summary>
    public void Unload()
    {
        _archive?.Close();
        _archive = null;
    }

    internal override void DestroyNow()
    {
        Unload();
        base.DestroyNow();
    }

    private BundleArchive? Archive => IsAlive ? _archive : null;
}
