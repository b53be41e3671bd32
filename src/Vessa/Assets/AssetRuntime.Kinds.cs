/*
 * Turns a catalogue entry into a finished asset for an operation that Acquire has just created.
 * Begin picks the route: bytes are read and decoded on a worker, then the main thread makes the
 * object, first acquiring other assets if it names any. Such dependencies go into op.Dependencies,
 * WhenDependenciesDone waits for them, and Complete publishes the result. Exceptions thrown along
 * the way are caught by Acquire, RunOnWorker or Guard and fail the operation, so the methods here
 * simply throw. References taken for an operation are given back when it is freed, which is why
 * each one must be recorded on it.
 */
namespace Vessa;

/// <summary>How each kind of asset is read, decoded and made.</summary>
internal sealed partial class AssetRuntime
{
    /// <summary>
    /// Runs inside Acquire's try block, after the operation is in the cache. It may complete the
    /// operation before it returns, or leave that to a later step on the main thread.
    /// </summary>
    private void Begin(AssetOperation op, CatalogEntry entry, string? sub)
    {
        if (sub is not null)
        {
            BeginAtlasSprite(op, entry, sub);
            return;
        }
        // Sprites take no bundle of their own: the texture operation they depend on holds it.
        if (op.Product == typeof(Sprite))
        {
            BeginSprite(op, entry);
            return;
        }
        // Stored on the operation at once, so that Free gives the bundle reference back even if a
        // later step fails.
        var bundle = op.Bundle = AcquireBundle(entry.Bundle);
        var key = entry.Key;
        var name = AssetKeys.NameOf(key);
        // Called on a worker by the routes below. Opening the scope here means the location's
        // bundles can be searched by the time the main thread looks up the dependencies the file
        // names.
        byte[] Read()
        {
            OpenScope(op);
            return bundle.Read(key);
        }
        switch (entry.Kind)
        {
            // Completing directly leaves the operation done when Acquire returns, and Hold then
            // finishes a text handle at once instead of in the next frame. A closed bundle takes
            // the worker route, so the handle finishes later.
            case AssetKind.Text:
                // Scripts rely on this: a text of an open bundle is there before the call returns.
                if (bundle.IsOpen)
                    Complete(op, new TextAsset(bundle.Read(key), name) { AssetKey = key });
                else
                    RunOnWorker(op, Read, bytes => Complete(op, new TextAsset(bytes, name) { AssetKey = key }));
                break;
            case AssetKind.Texture:
                var import = entry.Sprite ?? SpriteImport.Default;
                // Only the decoding is on the worker; the Texture2D is made in the continuation,
                // on the main thread.
                RunOnWorker(op, () => ImageReader.DecodePng(Read()), image =>
                    Complete(op, new Texture2D(image.Width, image.Height, image.Rgba, name) { AssetKey = key, filterMode = import.Filter }));
                break;
            case AssetKind.AudioClip:
                RunOnWorker(op, () => DecodeAudio(key, Read()), audio =>
                    Complete(op, new AudioClip(audio.Samples, audio.Channels, audio.Frequency, name) { AssetKey = key }));
                break;
            case AssetKind.ShaderVariants:
                RunOnWorker(op, () => ShaderVariantsFile.Parse(Read()), shaders =>
                    Complete(op, new ShaderVariantCollection(shaders, name) { AssetKey = key }));
                break;
            case AssetKind.Material:
                // Materials, atlases, animators and templates name other assets, so parsing is
                // only half of the load: the Make methods acquire those assets on the main thread,
                // where the cache may be touched.
                RunOnWorker(op, () => MaterialFile.Parse(Read()), file => MakeMaterial(op, file, name));
                break;
            case AssetKind.SpriteAtlas:
                RunOnWorker(op, () => SpriteAtlasFile.Parse(Read()), file => MakeAtlas(op, file, name));
                break;
            case AssetKind.AnimatorController:
                RunOnWorker(op, () => AnimatorControllerFile.Parse(Read()), file => MakeAnimator(op, file, name));
                break;
            case AssetKind.Template:
                RunOnWorker(op, () => ParseTemplate(key, Read()), parsed => MakeTemplate(op, parsed.Document, parsed.Refs));
                break;
            default:
                throw new AssetException(key, $"'{key}' is a {AssetKinds.Name(entry.Kind)} asset, which isn't loaded this way.");
        }
    }

    /// <summary>
    /// Runs on a worker. Whatever isn't ".ogg" is read as WAV, which fits because AssetKinds gives
    /// the audio kind to just these two extensions.
    /// </summary>
    private static DecodedAudio DecodeAudio(string key, byte[] bytes) =>
        Path.GetExtension(key).Equals(".ogg", StringComparison.OrdinalIgnoreCase) ? OggReader.Read(bytes) : WavReader.Read(bytes);

    /// <summary>A picture as a sprite over all of it, with the pivot, borders and scale the packer recorded.</summary>
    private void BeginSprite(AssetOperation op, CatalogEntry entry)
    {
        // The same key is acquired as a Texture2D. The product is part of the cache key, so this
        // is a separate operation from the sprite's, and direct loads of the texture share it.
        var texture = Acquire(entry.Key, entry, null, typeof(Texture2D), ScopeOf(op));
        // Must come before WhenDependenciesDone, which counts the unfinished loads in this list
        // when it is called.
        op.Dependencies.Add(texture);
        var import = entry.Sprite ?? SpriteImport.Default;
        WhenDependenciesDone(op, () =>
        {
            var t = (Texture2D)texture.Result!;
            // The rectangle covers the whole picture: a 128 by 64 texture gives (0, 0, 128, 64).
            Complete(op, new Sprite(t, new Rect(0, 0, t.Width, t.Height), import.Pivot, import.PixelsPerUnit, import.Border, t.Name) { AssetKey = entry.Key });
        });
    }

    /// <summary>"atlas[name]": the atlas is loaded and the sprite is one of its own.</summary>
    private void BeginAtlasSprite(AssetOperation op, CatalogEntry atlasEntry, string spriteName)
    {
        var atlas = Acquire(atlasEntry.Key, atlasEntry, null, typeof(SpriteAtlas), ScopeOf(op));
        op.Dependencies.Add(atlas);
        // The atlas made the sprite and still uses it, so freeing this operation must not destroy
        // it. The reference on the atlas keeps the sprite alive meanwhile.
        op.OwnsResult = false;
        WhenDependenciesDone(op, () =>
        {
            var sprite = ((SpriteAtlas)atlas.Result!).GetSprite(spriteName)
                ?? throw new AssetException(op.Key, $"Atlas '{atlasEntry.Key}' has no sprite '{spriteName}'.");
            Complete(op, sprite);
        });
    }

    private void MakeMaterial(AssetOperation op, MaterialFile file, string name)
    {
        var textures = new Dictionary<string, AssetOperation>(StringComparer.Ordinal);
        // Distinct lets two properties with the same texture key share one reference and one
        // dictionary entry.
        foreach (var key in file.TextureKeys.Distinct())
            textures[key] = AcquireDependency(op, key, typeof(Texture2D), $"'{op.Key}': property texture");
        // Runs only if no dependency failed, so the texture results read below are there.
        WhenDependenciesDone(op, () =>
        {
            var material = new Material(name) { AssetKey = op.Key, shaderName = file.Shader };
            foreach (var p in file.Properties)
            {
                switch (p.Type)
                {
                    // The main colour and main texture go to the material's own members; other
                    // colours and textures go to its property set under their names.
                    case MaterialFile.ValueType.Color when p.Name == MaterialFile.ColorProperty:
                        material.color = p.Color;
                        break;
                    case MaterialFile.ValueType.Texture when p.Name == MaterialFile.MainTextureProperty:
                        material.mainTexture = (Texture2D)textures[p.TextureKey].Result!;
                        break;
                    case MaterialFile.ValueType.Float:
                        material.Properties.SetFloat(p.Name, p.Float);
                        break;
                    case MaterialFile.ValueType.Vector:
                        material.Properties.SetVector(p.Name, p.Vector);
                        break;
                    case MaterialFile.ValueType.Color:
                        material.Properties.SetColor(p.Name, p.Color);
                        break;
                    default:
                        // Takes the textures that aren't the main one. The key must be among
                        // file.TextureKeys, or the lookup throws and the load fails.
                        material.Properties.SetTexture(p.Name, (Texture2D)textures[p.TextureKey].Result!);
                        break;
                }
            }
            Complete(op, material);
        });
    }

    private void MakeAtlas(AssetOperation op, SpriteAtlasFile file, string name)
    {
        var texture = AcquireDependency(op, file.TextureKey, typeof(Texture2D), $"'{op.Key}': texture");
        WhenDependenciesDone(op, () =>
        {
            var t = (Texture2D)texture.Result!;
            // Checked only now because the texture's real size is known once it has loaded.
            if (file.CheckFits(t.Width, t.Height) is { } problem)
                throw new AssetException(op.Key, $"'{op.Key}': {problem}.");
            // The sprite's key has the form that AssetKeys.Split takes apart, such as
            // "Battle.spriteatlas[ok]", so it can be used to load the same sprite.
            var sprites = file.Sprites.Select(r => new Sprite(t, r.Rect, r.Pivot, file.PixelsPerUnit, r.Border, r.Name) { AssetKey = $"{op.Key}[{r.Name}]" });
            Complete(op, new SpriteAtlas(t, sprites, name) { AssetKey = op.Key });
        });
    }

    /// <summary>An animator holds its frames: each sprite key is loaded as a sprite it depends on.</summary>
    private void MakeAnimator(AssetOperation op, AnimatorControllerFile file, string name)
    {
        var sprites = new Dictionary<string, AssetOperation>(StringComparer.Ordinal);
        // A frame key may name a picture or a sprite of an atlas, as TryLocate accepts both for
        // Sprite. A key listed twice takes two references, and both are recorded and given back.
        foreach (var key in file.FrameKeys)
            sprites[key] = AcquireDependency(op, key, typeof(Sprite), $"'{op.Key}': frame");
        WhenDependenciesDone(op, () =>
        {
            var controller = file.Build(key => (Sprite)sprites[key].Result!, name);
            controller.AssetKey = op.Key;
            Complete(op, controller);
        });
    }

    /// <summary>
    /// Collects the asset references on the worker too, leaving the main thread only the lookups.
    /// </summary>
    private static (ObjectDocument Document, List<DocumentAssetRef> Refs) ParseTemplate(string key, byte[] bytes)
    {
        var document = ObjectDocument.Parse(bytes, key);
        return (document, DocumentAssetRefs.Of(document));
    }

    /// <summary>A template is built once, detached and asleep; instances are copies of it.</summary>
    private void MakeTemplate(AssetOperation op, ObjectDocument document, List<DocumentAssetRef> refs)
    {
        var resolver = AcquireDocumentDependencies(op, document.SourceName, refs);
        WhenDependenciesDone(op, () =>
        {
            var builder = new DocumentBuilder(document.SourceName, resolver);
            // One root goes in, so the first object of the result is the template.
            var root = builder.Build([document.Root])[0];
            Complete(op, root);
        });
    }

    /// <summary>Takes a reference on every asset a document names, as the type of the field that names it.</summary>
    private LoadedAssets AcquireDocumentDependencies(AssetOperation op, string source, List<DocumentAssetRef> refs)
    {
        var loaded = new LoadedAssets();
        foreach (var r in refs)
        {
            // TryLocate succeeds for a scene whatever type is asked for, so scenes are turned down
            // separately; error is null then and the second text is used. References already taken
            // stay in op.Dependencies and go when the operation is freed.
            if (!TryLocate(r.Key, r.FieldType, op.Scope, out var entry, out var sub, out var product, out var error) || entry.Kind == AssetKind.Scene)
                throw new AssetException(op.Key, r.Fail(source, error ?? $"'{r.Key}' is a scene, which a field can't hold").Message);
            // Compared by product, not by field type: two Texture2D fields naming one picture
            // share a reference, while a Texture2D and a Sprite field need two loads.
            if (loaded.Contains(r.Key, product))
                continue;
            var dependency = Acquire(r.Key, entry, sub, product, ScopeOf(op));
            op.Dependencies.Add(dependency);
            loaded.Add(r.Key, product, dependency);
        }
        return loaded;
    }

    /// <summary>
    /// Finds the key in the operation's scope and then the catalogue, and takes a reference that
    /// the operation owns. The text in where opens the error message.
    /// </summary>
    private AssetOperation AcquireDependency(AssetOperation op, string key, Type type, string where)
    {
        if (!TryLocate(key, type, op.Scope, out var entry, out var sub, out var product, out var error) || entry.Kind == AssetKind.Scene)
            throw new AssetException(op.Key, $"{where}: {error ?? $"'{key}' is a scene"}");
        var dependency = Acquire(key, entry, sub, product, ScopeOf(op));
        op.Dependencies.Add(dependency);
        return dependency;
    }

    /// <summary>The bundles a load found in its location, handed on to the assets it needs; null for catalogue loads.</summary>
    private static List<string>? ScopeOf(AssetOperation op) => op.Scope.Count == 0 ? null : [.. op.Scope.Select(b => b.Name)];

    /// <summary>The assets a document's build may use, by key and the type loaded.</summary>
    private sealed class LoadedAssets : IAssetResolver
    {
        /// <summary>
        /// Keyed by the type loaded. It holds no references itself: the operation's Dependencies
        /// keep these loads alive.
        /// </summary>
        private readonly Dictionary<(string, Type), AssetOperation> _ops = [];

        public bool Contains(string key, Type product) => _ops.ContainsKey((key, product));

        public void Add(string key, Type product, AssetOperation op) => _ops[(key, product)] = op;

        public EngineObject? Resolve(string key, Type type)
        {
            // Scans instead of looking up the pair, because a field may ask for a base type of the
            // product. An asset that wasn't acquired gives null.
            foreach (var ((k, product), op) in _ops)
            {
                if (k == key && type.IsAssignableFrom(product))
                    return op.Result as EngineObject;
            }
            return null;
        }
    }
}
