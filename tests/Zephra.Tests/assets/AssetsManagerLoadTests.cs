/*
 * Covers loading, instantiating, preloading and releasing through the asset manager, against the
 * packed fixture. A load that succeeds is recorded in AssetOperations under the loaded object,
 * with one handle per load, unless its release type is Never; UnLoadAllAsset gives back what is
 * recorded there. The tests start loads, step frames until the callbacks have come, and then
 * compare the records, the references held by the asset system and the logged lines.
 */
using AssetBundleManagement;
using Vessa;

namespace ZephraEngine.Tests.Assets;

public sealed class AssetsManagerLoadTests : AssetsTest
{
    /// <summary>
    /// Instantiating logs a failure with this same text, so one prefix serves both kinds of load.
    /// </summary>
    private const string FailedLine = "[AssetsManager][LoadAssetAsync] load asset failed!!! path : ";

    /// <summary>
    /// Loads need a running asset system, so it is started before each test and the manager's own
    /// Initialize is left out.
    /// </summary>
    public AssetsManagerLoadTests() => StartAssets();

    [Fact]
    public void A_load_calls_back_in_a_later_frame_even_when_the_asset_is_there_at_once()
    {
        var texts = new List<TextAsset>();
        Manager.LoadAssetAsync<TextAsset>(PackedFixture.Items, texts.Add, AssetReleaseType.HasRelease);
        // The table's bundle is open from the start, so the load itself is done already.
        Assert.True(Manager.LoadLuaAssetAsync(PackedFixture.Items).IsDone);
        // The handle is done already, yet the callback waits for the next frame. Callers can thus
        // rely on their code after the call running before the callback.
        Assert.Empty(texts);

        Host.Step();
        var text = Assert.Single(texts);
        Assert.Equal(File.ReadAllText(Path.Combine(PackedFixture.Source, "data", "items.json")), text.Text);
        // The record's key is the loaded object itself, not its path.
        Assert.Single(Manager.AssetOperations[text]);

        var instances = new List<SceneObject>();
        Manager.InstantiateAsync(PackedFixture.Staff, instances.Add, AssetReleaseType.HasRelease);
        // Instantiating keeps the same rule: nothing is called back within the call itself.
        Assert.Empty(instances);
        Assert.True(StepUntil(() => instances.Count == 1));
    }

    /// <summary>
    /// Pairs each load form with the warning it gives. The texture forms give the LoadAssetAsync
    /// warning, and null is treated like an empty string. The list holds plain objects so that one
    /// signature fits assets, instances and scene keys.
    /// </summary>
    public static TheoryData<string, Action<AssetsManager, List<object>>> EmptyKeyLoads => new()
    {
        { "[AssetsManager][LoadAssetAsync] empty path!!!!", (m, got) => m.LoadAssetAsync("", got.Add, AssetReleaseType.HasRelease) },
        { "[AssetsManager][LoadAssetAsync] empty path!!!!", (m, got) => m.LoadAssetAsync<TextAsset>(null, got.Add, AssetReleaseType.NoReference) },
        { "[AssetsManager][LoadAssetAsync] empty path!!!!", (m, got) => m.LoadTextureAssetForImageAsync("", got.Add, AssetReleaseType.HasRelease) },
        { "[AssetsManager][LoadAssetAsync] empty path!!!!", (m, got) => m.LoadTextureAssetForTextureAsync("", got.Add, AssetReleaseType.HasRelease) },
        { "[AssetsManager][InstantiateAsync] empty path!!!!", (m, got) => m.InstantiateAsync("", got.Add, AssetReleaseType.HasRelease) },
        { "[AssetsManager][LoadSceneAsync] empty path!!!!", (m, got) => m.LoadSceneAsync("", LoadSceneMode.Additive, (k, _, _) => got.Add(k)) },
    };

    [Theory]
    [MemberData(nameof(EmptyKeyLoads))]
    public void A_load_with_an_empty_key_warns_and_never_calls_back(string warning, Action<AssetsManager, List<object>> load)
    {
        var got = new List<object>();
        load(Manager, got);
        // A callback would come in a later frame, so a few frames must pass before its absence
        // means anything.
        Settle(5);

        Assert.Empty(got);
        // Comparing the whole log also proves that the warning comes once and with no error line
        // after it.
        Assert.Equal([warning], Logged);
        Assert.Equal(ConsoleChannel.Warning, Console.Lines.Single(l => l.Line.EndsWith(warning, StringComparison.Ordinal)).Channel);
        Assert.Empty(Manager.AssetOperations);
        // The key is refused before the asset system is asked, so no operation is left there
        // either.
        Assert.Empty(AssetSystem.Operations);
    }

    [Fact]
    public void A_failed_load_logs_its_key_at_error_level_and_never_calls_back()
    {
        var got = new List<object>();
        Manager.LoadAssetAsync(PackedFixture.Missing, got.Add, AssetReleaseType.HasRelease);
        Manager.InstantiateAsync(PackedFixture.Missing, got.Add, AssetReleaseType.HasRelease);
        // This form has no callback, so the caller learns of the failure from the handle's status.
        var handle = Manager.LoadAssetAsync<Texture2D>(PackedFixture.Missing, AssetReleaseType.HasRelease);
        Settle(5);

        Assert.Empty(got);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        // Each of the three calls logs one line, the instantiation included, and all three lines
        // are equal.
        Assert.Equal(Enumerable.Repeat(FailedLine + PackedFixture.Missing, 3), Logged);
        Assert.Contains(Console.Texts, t => t.Contains("[Error] - " + FailedLine + PackedFixture.Missing, StringComparison.Ordinal));
        Assert.Empty(Manager.AssetOperations);
    }

    [Fact]
    public void An_asset_loaded_twice_has_two_handles_and_the_bulk_release_gives_both_back()
    {
        var got = new List<Texture2D>();
        Manager.LoadTextureAssetForTextureAsync(PackedFixture.Sheet, got.Add, AssetReleaseType.NoReference);
        Manager.LoadTextureAssetForTextureAsync(PackedFixture.Sheet, got.Add, AssetReleaseType.NoReference);
        Assert.True(StepUntil(() => got.Count == 2));

        Assert.Same(got[0], got[1]);
        // Taken before the release, because the bulk release empties the dictionary and the
        // handles could not be looked up afterwards.
        var handles = Manager.AssetOperations[got[0]];
        Assert.Equal(2, handles.Count);
        // Both loads give the same texture but each holds a reference of its own, so 2 must be
        // given back before the texture can go.
        Assert.Equal(2, HeldReferences(PackedFixture.Sheet));

        Manager.UnLoadAllAsset();

        Assert.All(handles, h => Assert.False(h.IsValid));
        Assert.Empty(Manager.AssetOperations);
        Assert.Equal(0, HeldReferences(PackedFixture.Sheet));
        Assert.False(got[0].IsAlive);
    }

    [Fact]
    public void An_asset_loaded_with_Never_is_not_recorded_and_survives_the_bulk_release()
    {
        ShaderVariantCollection? kept = null;
        Texture2D? released = null;
        // The collection is loaded with Never and the texture with HasRelease, so one bulk release
        // shows both outcomes side by side.
        Manager.LoadAssetAsync<ShaderVariantCollection>(PackedFixture.Shaders, c => kept = c, AssetReleaseType.Never);
        Manager.LoadTextureAssetForTextureAsync(PackedFixture.Sheet, t => released = t, AssetReleaseType.HasRelease);
        Assert.True(StepUntil(() => kept is not null && released is not null));

        Assert.False(Manager.AssetOperations.ContainsKey(kept!));
        Manager.UnLoadAllAsset();

        Assert.True(kept!.IsAlive);
        // The one reference of the load is still held, and that keeps the collection alive.
        Assert.Equal(1, HeldReferences(PackedFixture.Shaders));
        Assert.False(released!.IsAlive);
    }

    [Fact]
    public void An_instance_is_named_after_the_key_and_goes_with_the_bulk_release()
    {
        SceneObject? instance = null;
        Manager.InstantiateAsync(PackedFixture.Staff, i => instance = i, AssetReleaseType.HasRelease);
        Assert.True(StepUntil(() => instance is not null));

        // The callback form names the instance after the key alone; the handle form further down
        // leaves the "(Clone)" ending in place.
        Assert.Equal("StaffTalk", instance!.Name);
        Assert.Null(instance.Transform.Parent);
        Assert.NotNull(instance.Find("Bubble"));
        Assert.Single(Manager.AssetOperations[instance]);

        Manager.UnLoadAllAsset();
        // The instance is looked at after one more frame, as the pool's immediate destruction is
        // not promised here.
        Host.Step();
        Assert.False(instance.IsAlive);
        Assert.Equal(0, AssetSystem.InstanceCount);
    }

    [Fact]
    public void The_handle_forms_record_on_success_without_a_callback_and_keep_the_instance_name()
    {
        var text = Manager.LoadAssetAsync<TextAsset>(PackedFixture.Items, AssetReleaseType.HasRelease);
        var instance = Manager.InstantiateAsync(PackedFixture.Staff, AssetReleaseType.NoReference);
        var never = Manager.PreloadAssetAsync(PackedFixture.Beep, AssetReleaseType.Never);
        Assert.True(StepUntil(() => text.IsDone && instance.IsDone && never.IsDone));
        // Being done and being recorded are separate steps, so one more frame runs before the
        // records are read.
        Host.Step();

        // The recorded handle is the very one the caller got, so releasing either concerns the
        // same load.
        Assert.Same(text, Assert.Single(Manager.AssetOperations[text.Result!]));
        Assert.Same(instance, Assert.Single(Manager.AssetOperations[instance.Result!]));
        Assert.Equal("StaffTalk(Clone)", instance.Result!.Name);
        // Never keeps a preload out of the records too, although the handle still gives its
        // result.
        Assert.False(Manager.AssetOperations.ContainsKey(never.Result!));
        Assert.IsType<AudioClip>(never.Result);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_its_load_is_still_recorded()
    {
        TextAsset? seen = null;
        Manager.LoadAssetAsync<TextAsset>(PackedFixture.Items, t =>
        {
            seen = t;
            throw new InvalidOperationException("boom");
        }, AssetReleaseType.HasRelease);
        // The exception must not leave the frame step, or the test would end here. It is caught
        // and logged, and the asset is recorded all the same, so the bulk release can still give
        // it back.
        Host.Step();

        Assert.NotNull(seen);
        Assert.Single(Manager.AssetOperations[seen!]);
        Assert.Contains(Logged, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_preload_with_a_callback_passes_null_after_a_failure_and_logs_it()
    {
        var results = new List<EngineObject?>();
        Manager.PreloadAssetAsync(PackedFixture.Missing, results.Add, AssetReleaseType.HasRelease);
        Manager.PreloadAssetAsync(PackedFixture.Sheet, results.Add, AssetReleaseType.HasRelease);
        Assert.True(StepUntil(() => results.Count == 2));

        // Unlike a plain load, a preload does call back after a failure, with null, so a caller
        // counting its preloads still reaches the end.
        Assert.Null(results[0]);
        Assert.IsType<Texture2D>(results[1]);
        // Only the sheet is recorded; the failed key leaves nothing to release.
        Assert.Single(Manager.AssetOperations);
        Assert.Equal(["[AssetsManager][PreloadAssetAsync] load asset failed!!! path : " + PackedFixture.Missing], Logged);
    }

    [Fact]
    public void Preloading_three_keys_of_which_one_fails_calls_back_once_after_the_last()
    {
        var calls = 0;
        // Starts at -1 so that a count of 0 taken in the callback could be told from a callback
        // that never ran.
        var recordedAtCallback = -1;
        Manager.PreloadAssetsAsync([PackedFixture.Sheet, PackedFixture.Missing, PackedFixture.Beep], () =>
        {
            calls++;
            // Read inside the callback to prove that the records are complete by then: three keys
            // less the failed one make 2.
            recordedAtCallback = Manager.AssetOperations.Count;
        });
        Assert.True(StepUntil(() => calls > 0));
        // More frames run after the first call, so a second one would be counted.
        Settle(5);

        Assert.Equal(1, calls);
        Assert.Equal(2, recordedAtCallback);
        Assert.Contains("[AssetsManager][PreloadAssetAsync] load asset failed!!! path : " + PackedFixture.Missing, Logged);
        Assert.Equal(1, HeldReferences(PackedFixture.Beep));
    }

    [Fact]
    public void Preloading_no_keys_calls_back_at_once()
    {
        var calls = 0;
        Manager.PreloadAssetsAsync([], () => calls++);
        Manager.PreloadAssetsAsync(null, () => calls++);
        // No frame has been stepped, so both calls came from within the method, for the empty list
        // and for null alike.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Releasing_one_asset_or_instance_leaves_the_records_and_the_bulk_release_skips_them()
    {
        Texture2D? texture = null;
        SceneObject? instance = null;
        Manager.LoadTextureAssetForTextureAsync(PackedFixture.Sheet, t => texture = t, AssetReleaseType.HasRelease);
        Manager.InstantiateAsync(PackedFixture.Staff, i => instance = i, AssetReleaseType.HasRelease);
        Assert.True(StepUntil(() => texture is not null && instance is not null));

        // Single releases give the reference back but do not touch the dictionary, so both entries
        // are still there two checks further down.
        Manager.UnLoadAsset(texture);
        Assert.True(Manager.UnLoadInstance(instance));
        Host.Step();

        Assert.False(texture!.IsAlive);
        Assert.False(instance!.IsAlive);
        Assert.Equal(2, Manager.AssetOperations.Count);
        Manager.UnLoadAllAsset();
        Assert.Empty(Manager.AssetOperations);
        // The bulk release meets two handles that were already given back. It must pass over them,
        // as releasing them again would log this text.
        Assert.DoesNotContain(Console.Texts, t => t.Contains("nothing to release", StringComparison.Ordinal));
    }

    [Fact]
    public void Sprites_and_textures_come_as_asked()
    {
        Sprite? sprite = null;
        Texture2D? texture = null;
        Manager.LoadTextureAssetForImageAsync(PackedFixture.Icon, s => sprite = s, AssetReleaseType.HasRelease);
        Manager.LoadTextureAssetForTextureAsync(PackedFixture.Icon, t => texture = t, AssetReleaseType.HasRelease);
        Assert.True(StepUntil(() => sprite is not null && texture is not null));

        // One key can be loaded as a sprite and as a texture, and the sprite refers to the same
        // texture object instead of a second copy.
        Assert.Same(texture, sprite!.Texture);
    }
}
