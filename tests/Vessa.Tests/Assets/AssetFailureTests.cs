/*
 * Covers asset loads that go wrong. Start writes a test package, makes its catalogue disagree with
 * the files on disk, then initialises the asset system; WithBrokenAssets supplies the damaged
 * content. The main theory sends each FailedLoads row through the loader its kind names and checks
 * status, error text and callback timing. The other tests look at loading before initialisation,
 * unknown keys, retrying after a failure and callbacks that throw. Completion callbacks arrive as
 * frames are stepped, so the tests drive the engine themselves.
 */
using Vessa;
using static Vessa.Tests.Assets.SampleContent;
using static Vessa.Tests.Assets.TestFiles;

namespace Vessa.Tests.Assets;

public class AssetFailureTests : AssetTest
{
    /// <summary>
    /// The first column picks the loader in the test below, and the last is a fragment the error
    /// must contain. Keys under Assets/Broken depend on what WithBrokenAssets and Start set up; the
    /// other rows fail through the key or the requested type.
    /// </summary>
    public static TheoryData<string, string, string> FailedLoads => new()
    {
        // kind of load, key, what the error says
        { "asset", "Assets/Nowhere/missing.png", "Key 'Assets/Nowhere/missing.png' is not in the catalogue." },
        { "asset", "", "The key is empty." },
        { "audio", Icon, $"'{Icon}' is an asset of kind texture; it loads as Texture2D or Sprite, not as AudioClip." },
        { "asset", Town, $"'{Town}' is a scene: load it with LoadSceneAsync." },
        { "scene", Icon, $"'{Icon}' is an asset of kind texture, not a scene." },
        { "scene", "Assets/ABRes/Scenes/Missing.vessa", "Key 'Assets/ABRes/Scenes/Missing.vessa' is not in the catalogue." },
        { "instance", Tint, $"'{Tint}' is an asset of kind material; it loads as Material, not as SceneObject." },
        { "asset", Atlas + "[nope]", $"Atlas '{Atlas}' has no sprite 'nope'." },
        { "asset", "Assets/Broken/bad.png", "'Assets/Broken/bad.png' can't be loaded: not a PNG file" },
        { "asset", "Assets/Broken/missing-bundle.txt", "bundle 'gone.bundle' can't be opened" },
        { "asset", "Assets/Broken/not-in-bundle.txt", "bundle 'broken.bundle' has no entry 'Assets/Broken/not-in-bundle.txt'" },
        { "asset", "Assets/Broken/BadField.orlet", "Assets/Broken/BadField.orlet: object 'Bad', components[0] Vessa.Tests.Assets.AssetSlots.nothing: unknown field" },
        { "asset", "Assets/Broken/MissingRef.orlet", "Assets/Broken/MissingRef.orlet: object 'Bad', components[0] Vessa.Tests.Assets.AssetSlots.sprite: Key 'Assets/Art/none.png' is not in the catalogue." },
        { "asset", "Assets/Broken/WrongRef.orlet", $"Assets/Broken/WrongRef.orlet: object 'Bad', components[0] Vessa.Tests.Assets.AssetSlots.clip: '{Icon}' is an asset of kind texture" },
        { "asset", "Assets/Broken/UsesBad.mat", "'Assets/Broken/UsesBad.mat' needs 'Assets/Broken/bad.png', which failed" },
        { "asset", "Assets/Broken/bad.wav", "'Assets/Broken/bad.wav' can't be loaded: not a WAVE file" },
        { "asset", "Assets/Broken/Outside.spriteatlas", "sprite 'big' (0, 0, 16, 16) reaches outside the 8x8 texture" },
        { "asset", "Assets/Broken/bad.shadervariants", "shaders: expected a list of shader names" },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void A_failed_load_ends_with_a_clear_status_and_calls_back_once_in_a_later_frame(string kind, string key, string error)
    {
        Start(WithBrokenAssets());
        var calls = new List<AssetStatus>();
        // The default arm asks for EngineObject, so those rows fail because of the key or the
        // content and not because of a mismatched type.
        AssetHandle handle = kind switch
        {
            "audio" => AssetSystem.LoadAssetAsync<AudioClip>(key),
            "scene" => AssetSystem.LoadSceneAsync(key, LoadSceneMode.Additive),
            "instance" => AssetSystem.InstantiateAsync(key),
            _ => AssetSystem.LoadAssetAsync<EngineObject>(key),
        };
        // Some handles are already done here, such as those for unknown keys. Subscribing must
        // still not call back on the spot, so quick and slow failures look alike to the
        // subscriber.
        handle.Completed += h => calls.Add(h.Status);
        Assert.Empty(calls);

        Assert.True(StepUntilDone(handle));
        // One frame more, so that a second callback, if there were one, would be in the list
        // before it is compared.
        Host.Step();

        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Null(handle.Result);
        Assert.IsType<AssetException>(handle.Error);
        Assert.Contains(error, handle.Error!.Message);
        Assert.Equal([AssetStatus.Failed], calls);
        Assert.Contains(Failures, f => f.Contains(error));
        // Failing doesn't release the handle, so its status and error can still be read.
        Assert.True(handle.IsValid);
    }

    [Fact]
    public void Loads_before_the_system_started_fail_at_once()
    {
        // Start isn't called, so there is no catalogue to look in, and the handle comes back
        // finished without a step.
        var handle = AssetSystem.LoadAssetAsync<TextAsset>(Main);
        Assert.True(handle.IsDone);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Contains("isn't initialised", handle.Error!.Message);
    }

    [Fact]
    public void A_key_the_catalogue_lacks_is_known_failed_at_once_and_the_exception_handler_hears_of_it()
    {
        Start(Package());
        var handle = AssetSystem.LoadAssetAsync<TextAsset>("Assets/LuaBundleAssets/nothing.lua.bytes");
        // The catalogue has been read by now, so a missing key is settled before the call returns,
        // with no frame stepped.
        Assert.True(handle.IsDone);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Equal(["Load TextAsset 'Assets/LuaBundleAssets/nothing.lua.bytes': Key 'Assets/LuaBundleAssets/nothing.lua.bytes' is not in the catalogue."], Failures);
    }

    [Fact]
    public void A_failed_load_is_tried_again_by_the_next_load()
    {
        Start(WithBrokenAssets());
        var first = AssetSystem.LoadAssetAsync<Texture2D>("Assets/Broken/bad.png");
        Assert.True(StepUntilDone(first));
        // No failed operation stays listed for the key, so the next load begins anew instead of
        // being handed the old failure.
        Assert.DoesNotContain(AssetSystem.Operations, o => o.Key == "Assets/Broken/bad.png" && o.Status == AssetStatus.Failed);

        var second = AssetSystem.LoadAssetAsync<Texture2D>("Assets/Broken/bad.png");
        // Not being done yet shows that this is a fresh attempt; the two reported failures below
        // confirm it.
        Assert.False(second.IsDone);
        Assert.True(StepUntilDone(second));
        Assert.Equal(2, Failures.Count);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_still_run()
    {
        Start(Package());
        var errors = new List<string>();
        EngineConsole.Logged += (channel, line) =>
        {
            if (channel == ConsoleChannel.Error)
                errors.Add(line);
        };
        var handle = AssetSystem.LoadAssetAsync<Texture2D>(Icon);
        var second = false;
        // The throwing callback is registered first, so the other one would be skipped if the
        // exception escaped.
        handle.Completed += _ => throw new InvalidOperationException("boom");
        handle.Completed += _ => second = true;

        Assert.True(StepUntilDone(handle));

        Assert.True(second);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// Adds damaged entries to the normal sample package. Those in broken.bundle sit in a bundle
    /// that opens; only their content is bad. UsesBad.mat is well formed and fails through the
    /// picture it refers to, and Outside.spriteatlas asks for 16x16 from an 8x8 sheet.
    /// </summary>
    private static TestPackage WithBrokenAssets() => Package()
        .Add("Assets/Broken/bad.png", Utf8("not a picture"), "broken.bundle")
        .Add("Assets/Broken/bad.wav", Utf8("not a sound"), "broken.bundle")
        .Add("Assets/Broken/bad.shadervariants", Utf8("""{ "shaders": "UI/Default" }"""), "broken.bundle")
        .Add("Assets/Broken/missing-bundle.txt", Utf8("x"), "gone.bundle")
        .Add("Assets/Broken/BadField.orlet", SlotsTemplate("Bad", """ "nothing": 1 """), "broken.bundle")
        .Add("Assets/Broken/MissingRef.orlet", SlotsTemplate("Bad", """ "sprite": { "asset": "Assets/Art/none.png" } """), "broken.bundle")
        .Add("Assets/Broken/WrongRef.orlet", SlotsTemplate("Bad", $$""" "clip": { "asset": "{{Icon}}" } """), "broken.bundle")
        .Add("Assets/Broken/UsesBad.mat", Utf8("""{ "shader": "X", "properties": { "_MainTex": { "asset": "Assets/Broken/bad.png" } } }"""), "broken.bundle")
        .Add("Assets/Broken/Outside.spriteatlas", Utf8($$"""{ "texture": { "asset": "{{Sheet}}" }, "sprites": [ { "name": "big", "rect": [0, 0, 16, 16] } ] }"""), "broken.bundle");

    /// <summary>The catalogue lists an entry that the bundle lacks, and a bundle file that isn't there.</summary>
    private new void Start(TestPackage package)
    {
        var runtime = package.Write(PackageFolder);
        // File.Delete accepts a missing file, so this also works for a package without
        // gone.bundle.
        File.Delete(Path.Combine(runtime, "gone.bundle"));
        var catalogPath = Path.Combine(runtime, AssetCatalog.FileName);
        var catalog = AssetCatalog.Parse(File.ReadAllBytes(catalogPath));
        // Added only after the bundles were written, so the key is found in the catalogue but not
        // in the bundle.
        var entries = catalog.Entries.Append(new CatalogEntry("Assets/Broken/not-in-bundle.txt", "broken.bundle", AssetKind.Text)).ToList();
        // The new entry names broken.bundle, so the catalogue must list that bundle even when the
        // package didn't.
        var bundles = catalog.Bundles.Any(b => b.Name == "broken.bundle") ? catalog.Bundles : [.. catalog.Bundles, new CatalogBundle("broken.bundle", false)];
        File.WriteAllBytes(catalogPath, new AssetCatalog(catalog.Platform, bundles, entries).ToUtf8());
        // Comes last, since initialising reads the catalogue file just rewritten.
        var init = AssetSystem.InitializeAsync();
        Assert.True(StepUntilDone(init));
        Assert.Equal(AssetStatus.Succeeded, init.Status);
    }
}
