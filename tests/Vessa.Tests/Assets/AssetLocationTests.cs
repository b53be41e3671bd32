/*
 * Loads that start from a ResourceLocation instead of a plain key. A location names a key, a
 * provider and the bundle it depends on, so it can reach a bundle file outside the catalogue, or
 * stand for a catalogue entry and share that key's load. Requests that a location can't satisfy
 * must fail inside the call. Unlike classes that start the package in a constructor, each test
 * here calls Start itself.
 */
using Vessa;
using static Vessa.Tests.Assets.SampleContent;
using static Vessa.Tests.Assets.TestFiles;

namespace Vessa.Tests.Assets;

public sealed class AssetLocationTests : AssetTest
{
    private const string Note = "Assets/Extra/note.txt";

    /// <summary>
    /// Forward slashes keep the path the same on every platform, and the refusal test looks for
    /// this exact text in the logged failures.
    /// </summary>
    private string ExtraBundle => Path.Combine(PackageFolder, "extra", "extra.bundle").Replace('\\', '/');

    [Fact]
    public void A_location_of_bundle_files_loads_from_the_first_until_released()
    {
        Start(Package());
        Directory.CreateDirectory(Path.GetDirectoryName(ExtraBundle)!);
        // The bundle is written after the package has started, so the load depends on the path
        // carried by the location.
        BundleWriter.Write(ExtraBundle, [KeyValuePair.Create(Note, Utf8("from the extra bundle"))]);

        var handle = AssetSystem.LoadAssetAsync<TextAsset>(Located(Note, ResourceProviders.BundledAsset, ExtraBundle));
        Assert.True(StepUntilDone(handle));

        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        Assert.Equal("from the extra bundle", handle.Result!.Text);
        Assert.Equal(1, References(Note, typeof(TextAsset)));
        handle.Release();
        Assert.Equal(0, References(Note, typeof(TextAsset)));
    }

    [Fact]
    public void A_location_of_the_catalogue_loads_as_its_key_and_shares_the_keys_load()
    {
        Start(Package());
        Assert.True(AssetSystem.Locate(Icon, typeof(Texture2D), out var locations));

        var byKey = AssetSystem.LoadAssetAsync<Texture2D>(Icon);
        var byLocation = AssetSystem.LoadAssetAsync<Texture2D>(locations[0]);
        Assert.True(StepUntil(() => byKey.IsDone && byLocation.IsDone));

        Assert.Same(byKey.Result, byLocation.Result);
        // Two handles but one shared operation, so both references are counted under the key.
        Assert.Equal(2, References(Icon, typeof(Texture2D)));
    }

    /// <summary>
    /// Each row breaks one match between key, provider and requested type. The audio row, for
    /// example, has a valid text key and provider, and fails only because a TextAsset isn't an
    /// AudioClip.
    /// </summary>
    public static TheoryData<string, string, string, string> Refused => new()
    {
        // key, provider, loaded as, what the error says
        { Note, ResourceProviders.Bundle, "text", "is located for the provider Vessa.BundleProvider, which loads no asset." },
        { "Assets/Extra/data.xyz", ResourceProviders.BundledAsset, "text", "has no asset kind" },
        { "Assets/Extra/Town.vessa", ResourceProviders.BundledAsset, "scene", "which doesn't load a scene" },
        { "Assets/Extra/Town.vessa", ResourceProviders.Scene, "text", "is a scene: load it with LoadSceneAsync." },
        { Note, ResourceProviders.BundledAsset, "scene", "is an asset of kind text, not a scene." },
        { Note, ResourceProviders.BundledAsset, "audio", "it loads as TextAsset, not as AudioClip." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_location_that_cannot_give_what_is_asked_fails_at_once_with_a_clear_error(string key, string provider, string loadedAs, string error)
    {
        Start(Package());
        // This test writes no bundle at that path: the refusal has to come from the location and
        // the requested type, before any reading.
        var location = Located(key, provider, ExtraBundle);

        AssetHandle handle = loadedAs switch
        {
            "scene" => AssetSystem.LoadSceneAsync(location, LoadSceneMode.Additive),
            "audio" => AssetSystem.LoadAssetAsync<AudioClip>(location),
            _ => AssetSystem.LoadAssetAsync<EngineObject>(location),
        };

        Assert.True(handle.IsDone);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Contains(error, handle.Error!.Message);
        Assert.Contains(Failures, f => f.Contains(error) && f.Contains(ExtraBundle));
    }

    /// <summary>
    /// The key and the bundle path each fill the first two arguments of their location; the bundle
    /// is listed as the single dependency of the asset.
    /// </summary>
    private static ResourceLocation Located(string key, string provider, string bundlePath) =>
        new(key, key, provider, typeof(object), [new ResourceLocation(bundlePath, bundlePath, ResourceProviders.Bundle, typeof(object))]);
}
