/*
 * Packs the unchanged fixture once per test into the package folder and a server folder, then
 * starts the asset system on the result. The expected values come mostly from reading the source
 * files again with the same parsers and decoders, so a loaded asset is compared with what its
 * source says. Some tests look instead at the written files, pack a second copy to compare file
 * lists, or shut the asset system down to load built-in resources. The constructor's order
 * matters: the package must be complete before the asset system initialises.
 */
using System.Text;
using Vessa;
using Vessa.Tests.Assets;
using ZephraEngine;

namespace Zephra.Pack.Tests;

/// <summary>Packs the fixture and loads every asset back through the asset system on the headless host.</summary>
public class PackRoundTripTests : AssetTest
{
    /// <summary>
    /// The catalogue's keys in ordinal order, and they are compared as a sequence, so a new fixture
    /// file must be inserted at the right place. Capitals sort before small letters: ABRes comes
    /// before ArtAssets because 'B' is less than 'r', and Tint.mat comes before icon.png.
    /// </summary>
    private static readonly string[] s_keys =
    [
        "Assets/ABRes/Role/Staff/StaffTalk.orlet",
        "Assets/ABRes/Scenes/MainScene.vessa",
        "Assets/ABRes/Sound/beep.wav",
        "Assets/ABRes/Sound/chime.ogg",
        "Assets/ArtAssets/Buttons.spriteatlas",
        "Assets/ArtAssets/Tint.mat",
        "Assets/ArtAssets/icon.png",
        "Assets/ArtAssets/sheet.png",
        "Assets/GUI/Windows/Battle/BattleWindow.orlet",
        "Assets/GUI/Windows/Login/LoginTips.orlet",
        "Assets/GUI/Windows/Login/LoginWindow.orlet",
        "Assets/LuaBundleAssets/Common/Util.lua.bytes",
        "Assets/LuaBundleAssets/Main.lua.bytes",
        "Assets/Shaders/VariantCollection.shadervariants",
        "Assets/UpgradableAssets/Table/items.json",
    ];

    private readonly string _server = Directory.CreateTempSubdirectory("zephra-pack-server-").FullName;
    /// <summary>
    /// The scanned source assets by catalogue key, which lead from a loaded asset back to the file
    /// it was made from.
    /// </summary>
    private readonly Dictionary<string, SourceAsset> _sources;

    public PackRoundTripTests()
    {
        // Refers to the component type from code, since the packed documents give it only by name.
        _ = typeof(AssetSlots);
        // Passing the error text as the assertion message shows the packer's own faults when the
        // fixture itself doesn't pack.
        var (code, _, error) = Fixture.Pack(Fixture.Source, PackageFolder, _server);
        Assert.True(code == Packer.Succeeded, error);
        var init = AssetSystem.InitializeAsync();
        // Initialisation needs the host to be stepped, and being done doesn't mean it went well,
        // so the status is checked separately.
        Assert.True(StepUntilDone(init));
        Assert.Equal(AssetStatus.Succeeded, init.Status);
        var settings = PackSettings.Read(Fixture.Source);
        // Scans the source a second time, apart from the packer's run. ToDictionary throws if two
        // assets share a key.
        _sources = ContentScanner.Scan(Fixture.Source, PackLayout.Read(Fixture.Source), settings).Assets.ToDictionary(a => a.Key);
    }

    [Fact]
    public void The_catalogue_has_every_asset_of_the_source_in_bundles_by_folder()
    {
        var catalog = AssetSystem.Catalog!;
        Assert.Equal(s_keys, catalog.Entries.Select(e => e.Key));
        Assert.Equal("Android", catalog.Platform);
        // Bundle names follow the source folders in lower case, joined by an underscore:
        // windows/Login gives windows_login.bundle. A script directly under lua goes into
        // lua.bundle.
        Assert.Equal("windows_login.bundle", Entry("Assets/GUI/Windows/Login/LoginTips.orlet").Bundle);
        Assert.Equal("lua_common.bundle", Entry("Assets/LuaBundleAssets/Common/Util.lua.bytes").Bundle);
        Assert.Equal("lua.bundle", Entry("Assets/LuaBundleAssets/Main.lua.bytes").Bundle);
        Assert.Equal(["data.bundle", "lua.bundle", "lua_common.bundle"], catalog.Bundles.Where(b => b.Resident).Select(b => b.Name));
    }

    [Fact]
    public void Every_asset_comes_back_as_its_source()
    {
        foreach (var entry in AssetSystem.Catalog!.Entries)
        {
            // The indexer throws for a catalogue entry that has no source, so an extra entry fails
            // here too.
            var source = _sources[entry.Key];
            var bytes = File.ReadAllBytes(source.FilePath);
            switch (entry.Kind)
            {
                // Scripts are of the Text kind as well, so this guarded case must stand before the
                // plain one. Their packed bytes are encrypted and equal the source only after
                // decryption with the fixture's pass phrase.
                case AssetKind.Text when source.IsScript:
                    Assert.Equal(bytes, Xxtea.Decrypt(Loaded<TextAsset>(entry.Key).Bytes, Fixture.PassPhrase));
                    break;
                case AssetKind.Text:
                    Assert.Equal(bytes, Loaded<TextAsset>(entry.Key).Bytes);
                    break;
                case AssetKind.Texture:
                    var texture = Loaded<Texture2D>(entry.Key);
                    // The packed format is not compared, only the picture: the source PNG is
                    // decoded here and must give the same size and pixels as the loaded texture.
                    var image = ImageReader.DecodePng(bytes);
                    Assert.Equal((image.Width, image.Height), (texture.Width, texture.Height));
                    Assert.Equal(image.Rgba, texture.Pixels);
                    Assert.Equal(entry.Key, texture.AssetKey);
                    break;
                case AssetKind.AudioClip:
                    var clip = Loaded<AudioClip>(entry.Key);
                    // The source is decoded by its extension, and the samples must then match
                    // exactly, without a tolerance.
                    var audio = entry.Key.EndsWith(".ogg") ? OggReader.Read(bytes) : WavReader.Read(bytes);
                    Assert.Equal((audio.Channels, audio.Frequency), (clip.Channels, clip.Frequency));
                    Assert.Equal(audio.Samples, clip.Samples.ToArray());
                    break;
                case AssetKind.SpriteAtlas:
                    var atlas = Loaded<SpriteAtlas>(entry.Key);
                    var file = SpriteAtlasFile.Parse(bytes);
                    // Names and rectangles are compared in file order, so the atlas must keep the
                    // order of its sprites.
                    Assert.Equal(file.Sprites.Select(s => (s.Name, s.Rect)), atlas.GetSprites().Select(s => (s.Name, s.Rect)));
                    Assert.Equal(file.TextureKey, atlas.Texture.AssetKey);
                    break;
                case AssetKind.Material:
                    var material = Loaded<Material>(entry.Key);
                    // Unlike the other kinds, the expected values are literals that belong to the
                    // fixture's Tint.mat; another material with different values would need its
                    // own comparison.
                    Assert.Equal("UI/Tinted", material.shaderName);
                    Assert.Equal(Color.FromBytes(255, 0, 0, 128), material.color);
                    Assert.Equal("Assets/ArtAssets/icon.png", material.mainTexture!.AssetKey);
                    Assert.Equal(0.25f, material.Properties.GetFloat("_Cutoff"));
                    break;
                case AssetKind.ShaderVariants:
                    Assert.Equal(ShaderVariantsFile.Parse(bytes), Loaded<ShaderVariantCollection>(entry.Key).ShaderNames);
                    break;
                case AssetKind.Template:
                    // Written back, the template gives its source: every field, reference and asset key in place (the
                    // fixture lists fields in declaration order, as the writer does).
                    Assert.Equal(ObjectDocument.Parse(bytes).ToJson(), DocumentWriter.ToJson(Loaded<SceneObject>(entry.Key)));
                    break;
                case AssetKind.Scene:
                    // A scene is loaded through its own call rather than Loaded, and its handle
                    // has to be stepped until done before Result can be compared.
                    var handle = AssetSystem.LoadSceneAsync(entry.Key, LoadSceneMode.Additive);
                    Assert.True(StepUntilDone(handle));
                    Assert.Equal(SceneDocument.Parse(bytes).ToJson(), DocumentWriter.ToJson(handle.Result!));
                    break;
                default:
                    // An asset kind without a comparison fails the test instead of passing
                    // unnoticed.
                    Assert.Fail($"no comparison for {entry.Key}");
                    break;
            }
        }
    }

    [Fact]
    public void Pictures_keep_their_sprite_settings_and_scripts_load_at_once()
    {
        // The key of a picture can be loaded as a Sprite; the border, pivot, scale and filter
        // checked here are settings that go with the picture, not pixels.
        var sprite = Loaded<Sprite>("Assets/ArtAssets/icon.png");
        Assert.Equal(new System.Numerics.Vector4(1, 0, 1, 0), sprite.Border);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), sprite.Pivot);
        Assert.Equal(32f, sprite.PixelsPerUnit);
        Assert.Equal(FilterMode.Point, sprite.Texture.filterMode);

        var main = AssetSystem.LoadAssetAsync<TextAsset>(LuaAssetNames.ToAddressableLuaAssetName("Main", encrypted: true));
        // Neither handle is stepped, so both loads must be complete when the call returns. For
        // Main this fits its bundle, lua.bundle, being among the resident ones.
        Assert.True(main.IsDone);
        var table = AssetSystem.LoadAssetAsync<TextAsset>("Assets/UpgradableAssets/Table/items.json");
        Assert.True(table.IsDone);
    }

    [Fact]
    public void A_window_instance_has_its_assets()
    {
        var handle = AssetSystem.InstantiateAsync("Assets/GUI/Windows/Login/LoginWindow.orlet");
        Assert.True(StepUntilDone(handle));
        var slots = handle.Result!.GetComponent<AssetSlots>()!;
        // The sprites are checked by name: "icon" comes from a picture of its own, while "ok" is a
        // region of the atlas.
        Assert.Equal("icon", slots.sprite!.Name);
        Assert.Equal("ok", slots.atlasSprite!.Name);
        Assert.Equal(2, slots.clip!.Channels);
        Assert.Equal(["ok", "cancel"], handle.Result.Find("Start")!.GetComponent<AssetSlots>()!.icons.Select(s => s.Name));
    }

    [Fact]
    public void The_package_and_the_server_folder_hold_the_version_the_file_list_and_the_same_files()
    {
        Assert.Equal("1.0.3", File.ReadAllText(Path.Combine(PackageFolder, "version.txt")));
        var lines = File.ReadAllText(Path.Combine(PackageFolder, "FilesInfo.txt")).Split('\n');
        // The list ends with two newlines, so Split leaves two empty strings at the end; they are
        // cut off before the rows are read.
        Assert.Equal(["", ""], lines[^2..]);
        var runtime = AssetSystem.RuntimePath;
        // A row has four fields separated by tabs; the first is the file name, the third the MD5
        // of the content and the fourth its length in bytes.
        var listed = lines[..^2].Select(l => l.Split('\t')).ToList();
        Assert.All(listed, f => Assert.Equal(4, f.Length));
        // The list must name exactly the files in the runtime folder, in ordinal order, so a stray
        // or unlisted file fails the test.
        Assert.Equal(Directory.GetFiles(runtime).Select(Path.GetFileName).Order(StringComparer.Ordinal), listed.Select(f => f[0]));
        foreach (var f in listed)
        {
            var bytes = File.ReadAllBytes(Path.Combine(runtime, f[0]));
            Assert.Equal("0", f[1]);
            Assert.Equal(FilesInfo.Md5(bytes), f[2]);
            Assert.Equal(bytes.Length.ToString(), f[3]);
        }

        // The server path contains 1.0.0, although version.txt inside it says 1.0.3; the two
        // values are not interchangeable.
        var server = Path.Combine(_server, "px9", "1.0.0", "Android");
        Assert.Equal(File.ReadAllText(Path.Combine(PackageFolder, "FilesInfo.txt")), File.ReadAllText(Path.Combine(server, "FilesInfo.txt")));
        Assert.Equal("1.0.3", File.ReadAllText(Path.Combine(server, "version.txt")));
        foreach (var f in listed)
            Assert.Equal(File.ReadAllBytes(Path.Combine(runtime, f[0])), File.ReadAllBytes(Path.Combine(server, f[0])));

        // These two files are copied byte for byte, so settings.json arrives in the package just
        // as it is in the source.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Fixture.Source, "proto.pb")), File.ReadAllBytes(Path.Combine(PackageFolder, "proto.pb")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Fixture.Source, "settings.json")), File.ReadAllBytes(Path.Combine(PackageFolder, "settings.json")));
        Assert.True(File.Exists(Path.Combine(PackageFolder, "builtin", "UpdateWindow.orlet")));
        Assert.True(File.Exists(Path.Combine(PackageFolder, "builtin", "bg.png")));
    }

    [Fact]
    public void Packing_again_gives_the_same_files_and_a_changed_script_changes_only_its_bundle()
    {
        // Maps file names to hashes, so equal maps mean the same files with the same content.
        var before = FileList(PackageFolder);
        var again = Directory.CreateTempSubdirectory("zephra-pack-again-").FullName;
        var source = Fixture.Copy();
        try
        {
            Assert.Equal(Packer.Succeeded, Fixture.Pack(source, again).Code);
            // The second pack runs from a copy in another folder, so paths and file times must not
            // find their way into the bundles.
            Assert.Equal(before, FileList(again));

            File.AppendAllText(Path.Combine(source, "lua", "Common", "Util.lua"), "-- changed\n", Encoding.UTF8);
            Assert.Equal(Packer.Succeeded, Fixture.Pack(source, again).Code);
            var after = FileList(again);
            // Looks up each earlier name in the new list, which throws if a bundle has vanished.
            // Only the bundle that holds Common/Util may have a new hash.
            Assert.Equal(["lua_common.bundle"], before.Keys.Where(k => before[k] != after[k]));
        }
        finally
        {
            Directory.Delete(again, recursive: true);
            Directory.Delete(source, recursive: true);
        }
    }

    [Fact]
    public void Without_a_proto_file_the_package_gets_an_empty_one()
    {
        var source = Fixture.Copy();
        var output = Directory.CreateTempSubdirectory("zephra-pack-noproto-").FullName;
        try
        {
            File.Delete(Path.Combine(source, "proto.pb"));
            Assert.Equal(Packer.Succeeded, Fixture.Pack(source, output).Code);
            // The file must exist with a length of zero; ReadAllBytes would throw if it had been
            // left out.
            Assert.Empty(File.ReadAllBytes(Path.Combine(output, "proto.pb")));
        }
        finally
        {
            Directory.Delete(output, recursive: true);
            Directory.Delete(source, recursive: true);
        }
    }

    [Fact]
    public void Built_in_templates_are_made_from_the_package_without_the_asset_system()
    {
        // Shut down first, so that what follows can't be served by the asset system the
        // constructor started.
        AssetSystem.Shutdown();
        var errors = new List<string>();
        // Failed built-in loads return null and report the reason on the console, so the error
        // lines are collected to be checked in order.
        EngineConsole.Logged += (channel, line) =>
        {
            if (channel == ConsoleChannel.Error)
                errors.Add(line);
        };

        var window = BuiltinResources.Instantiate("UpdateWindow.orlet");
        var texture = window!.GetComponent<AssetSlots>()!.texture!;
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal("Builtin/bg.png", texture.AssetKey);
        // Making the window must create exactly one AssetSlots, with no spare instance for a
        // template.
        Assert.Equal(1, AssetSlots.CreatedCount);
        Assert.Equal("bg", BuiltinResources.Load<Sprite>("bg.png")!.Name);

        // Three different failures, each adding one error line: a missing file, a picture asked
        // for as audio, and a path that climbs out of the built-in folder. The indexes below
        // follow this order.
        Assert.Null(BuiltinResources.Instantiate("Missing.orlet"));
        Assert.Null(BuiltinResources.Load<AudioClip>("bg.png"));
        Assert.Null(BuiltinResources.Load<TextAsset>("../settings.json"));
        Assert.Equal(3, errors.Count);
        Assert.Contains("Built-in template 'Missing.orlet' can't be made", errors[0]);
        Assert.Contains("outside the built-in folder", errors[2]);
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_server, recursive: true);
    }

    /// <summary>
    /// Throws with the key in the message, so a missing entry is named in the test report.
    /// </summary>
    private static CatalogEntry Entry(string key) => AssetSystem.Catalog!.TryGet(key, out var e) ? e : throw new KeyNotFoundException(key);

    /// <summary>
    /// Keeps the name and the MD5 of each row. Dropping empty entries removes the blank end of the
    /// list, which would otherwise have no third field.
    /// </summary>
    private static Dictionary<string, string> FileList(string package) =>
        File.ReadAllText(Path.Combine(package, "FilesInfo.txt")).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('\t')).ToDictionary(f => f[0], f => f[2]);
}
