/*
 * Checks the loader that must answer within the call, without stepping frames. It refuses
 * everything until InitDone has been called, then returns what the asset system can finish at once
 * and throws SyncLoadException for the rest. After a failure the tests step frames and count
 * references and instances, since a load that was given up must leave nothing behind.
 */
using Brask;
using Vessa;

namespace ZephraEngine.Tests.Assets;

public sealed class SyncPelloryTests : AssetsTest
{
    public SyncPelloryTests() => StartAssets();

    [Fact]
    public void Before_the_asset_manager_is_ready_both_operations_fail()
    {
        var load = Assert.Throws<SyncLoadException>(() => SyncPellory.LoadAsset<TextAsset>(PackedFixture.Items));
        var make = Assert.Throws<SyncLoadException>(() => SyncPellory.Instantiate(PackedFixture.Staff));

        Assert.Equal("Whoa there friend!  We haven't init'd yet!", load.Message);
        Assert.Equal(load.Message, make.Message);
        // The refusal comes before any work is started, so there is no operation to clean up.
        Assert.Empty(AssetSystem.Operations);
    }

    [Fact]
    public void A_text_of_an_open_bundle_comes_at_once_and_stays_held_until_released()
    {
        SyncPellory.InitDone();
        var table = SyncPellory.LoadAsset<TextAsset>(PackedFixture.Items);
        var script = SyncPellory.LoadAsset<TextAsset>(PackedFixture.MainScript);

        Assert.Equal(File.ReadAllBytes(Path.Combine(PackedFixture.Source, "data", "items.json")), table.Bytes);
        Assert.NotEmpty(script.Bytes);
        // A few frames pass to show that the asset lives on the reference taken by the load, until
        // Release ends it.
        Settle(3);
        Assert.True(table.IsAlive);

        AssetSystem.Release(table);
        Assert.False(table.IsAlive);
    }

    /// <summary>
    /// Two different failures: the sheet exists but isn't finished within the call, while the
    /// missing key has already failed, so its message carries the asset system's own exception
    /// text.
    /// </summary>
    public static TheoryData<string, string> NotAtOnce => new()
    {
        { PackedFixture.Sheet, "Sync LoadAsset failed to load in a sync way! " + PackedFixture.Sheet },
        { PackedFixture.Missing, $"Sync LoadAsset has null result {PackedFixture.Missing} Exception: Key '{PackedFixture.Missing}' is not in the catalogue." },
    };

    [Theory]
    [MemberData(nameof(NotAtOnce))]
    public void What_can_not_come_at_once_fails_and_its_load_is_given_back(string key, string message)
    {
        SyncPellory.InitDone();
        var error = Assert.Throws<SyncLoadException>(() => SyncPellory.LoadAsset<Texture2D>(key));
        // The abandoned load gets frames in which to finish, so a reference kept by mistake would
        // be seen in the count.
        Settle(10);

        Assert.Equal(message, error.Message);
        Assert.Equal(0, HeldReferences(key));
    }

    [Fact]
    public void A_text_asked_for_as_another_type_fails_with_the_asset_system_error()
    {
        SyncPellory.InitDone();
        var error = Assert.Throws<SyncLoadException>(() => SyncPellory.LoadAsset<Texture2D>(PackedFixture.Items));
        Assert.StartsWith($"Sync LoadAsset has null result {PackedFixture.Items} Exception: ", error.Message);
        Assert.Contains("loads as TextAsset", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_instance_is_never_made_at_once_and_none_is_left_behind()
    {
        SyncPellory.InitDone();
        var error = Assert.Throws<SyncLoadException>(() => SyncPellory.Instantiate(PackedFixture.Staff));
        Settle(10);

        Assert.Equal("Sync Instantiate failed to finish! " + PackedFixture.Staff, error.Message);
        // Counted after the frames above, so an instance that turned up late would be found here,
        // as would its object in the scene.
        Assert.Equal(0, AssetSystem.InstanceCount);
        Assert.Equal(0, HeldReferences(PackedFixture.Staff));
        Assert.Null(SceneManager.FindObject("StaffTalk(Clone)"));
    }
}
