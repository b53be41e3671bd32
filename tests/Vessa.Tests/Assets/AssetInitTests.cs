/*
 * Tests starting and stopping the asset system: a normal start, a missing catalogue, a missing
 * resident bundle, files redirected to a download folder, and shutdown during a load. Files are
 * prepared before InitializeAsync, because the start reads the catalogue from disk, and frames are
 * then stepped until the handle is done. AssetSystem is static, so its state is shared, and
 * Shutdown returns it to the uninitialised state.
 */
using Vessa;
using static Vessa.Tests.Assets.SampleContent;
using static Vessa.Tests.Assets.TestFiles;

namespace Vessa.Tests.Assets;

public class AssetInitTests : AssetTest
{
    [Fact]
    public void Initialising_reads_the_catalogue_in_a_later_frame_and_gives_its_locator()
    {
        Package().Write(PackageFolder);
        var calls = 0;
        var init = AssetSystem.InitializeAsync();
        init.Completed += _ => calls++;
        // Nothing is finished when the call returns, even with the files in place; a caller has to
        // wait for a frame.
        Assert.False(init.IsDone);
        Assert.False(AssetSystem.IsInitialized);

        Assert.True(StepUntilDone(init));

        Assert.Equal(AssetStatus.Succeeded, init.Status);
        Assert.Equal(1, calls);
        Assert.True(AssetSystem.IsInitialized);
        Assert.Same(init.Result, Assert.Single(AssetSystem.ResourceLocators));
        Assert.Contains(Holder, init.Result!.Keys);
        Assert.Contains("prefabs.bundle", init.Result.Keys);

        // The type narrows the search: the same texture key is found as Sprite but not as
        // AudioClip, and null accepts any type. The location found lists the bundle it needs as a
        // dependency.
        Assert.True(AssetSystem.Locate(Icon, typeof(Sprite), out var locations));
        var location = Assert.Single(locations);
        Assert.Equal(ResourceProviders.BundledAsset, location.ProviderId);
        Assert.Equal("art.bundle", Assert.Single(location.Dependencies).PrimaryKey);
        Assert.True(AssetSystem.Locate(Town, null, out var scene));
        Assert.Equal(ResourceProviders.Scene, scene[0].ProviderId);
        Assert.False(AssetSystem.Locate(Icon, typeof(AudioClip), out _));
        Assert.False(AssetSystem.Locate("Assets/none.png", null, out _));

        // Initialising again still ends in a later frame, but gives the existing locator instead
        // of a new one.
        var again = AssetSystem.InitializeAsync();
        Assert.False(again.IsDone);
        Host.Step();
        Assert.Same(init.Result, again.Result);
    }

    [Fact]
    public void Without_a_catalogue_initialising_fails_naming_the_file_and_can_be_tried_again()
    {
        var init = AssetSystem.InitializeAsync();
        Assert.True(StepUntilDone(init));
        Assert.Equal(AssetStatus.Failed, init.Status);
        Assert.Contains("The catalogue can't be read from", init.Error!.Message);
        Assert.Contains(Path.Combine(AssetSystem.RuntimePath, AssetCatalog.FileName), init.Error.Message);
        Assert.False(AssetSystem.IsInitialized);

        // The failed start leaves nothing behind that blocks another, so supplying the files is
        // enough for the retry.
        Package().Write(PackageFolder);
        var retry = AssetSystem.InitializeAsync();
        Assert.True(StepUntilDone(retry));
        Assert.Equal(AssetStatus.Succeeded, retry.Status);
    }

    [Fact]
    public void A_resident_bundle_that_is_missing_fails_the_start()
    {
        var runtime = Package().Write(PackageFolder);
        // Resident bundles are opened as part of the start, so the missing file shows up there and
        // not at the first load.
        File.Delete(Path.Combine(runtime, "lua_common.bundle"));
        var init = AssetSystem.InitializeAsync();
        Assert.True(StepUntilDone(init));
        Assert.Equal(AssetStatus.Failed, init.Status);
        Assert.Contains("bundle 'lua_common.bundle' can't be opened", init.Error!.Message);
    }

    [Fact]
    public void The_resolver_points_bundles_and_the_catalogue_at_downloaded_copies()
    {
        Package().Write(PackageFolder);
        var downloads = Directory.CreateTempSubdirectory("vessa-avg-").FullName;
        try
        {
            // The update brought a new script bundle and a catalogue that knows one more script.
            var newer = new TestPackage()
                .Add(Main, Utf8("print('updated')"), "lua.bundle")
                .Add(Util, Utf8("return {}"), "lua_common.bundle")
                .Add("Assets/LuaBundleAssets/New.lua.bytes", Utf8("return 1"), "lua.bundle")
                .Resident("lua.bundle")
                .Resident("lua_common.bundle")
                .Write(downloads);
            var asked = new List<string>();
            // Set before InitializeAsync because the catalogue's path goes through it too. An
            // empty answer leaves the path as it was, so lua_common.bundle still comes from the
            // package.
            AssetSystem.BundlePathResolver = path =>
            {
                asked.Add(Path.GetFileName(path));
                var name = Path.GetFileName(path);
                return name is "lua.bundle" or AssetCatalog.FileName ? Path.Combine(newer, name) : "";
            };
            var init = AssetSystem.InitializeAsync();
            Assert.True(StepUntilDone(init));

            // Result is read without stepping: scripts in resident bundles are ready as soon as
            // the load call returns.
            Assert.Equal("print('updated')", AssetSystem.LoadAssetAsync<TextAsset>(Main).Result!.Text);
            Assert.Equal("return 1", AssetSystem.LoadAssetAsync<TextAsset>("Assets/LuaBundleAssets/New.lua.bytes").Result!.Text);
            Assert.Equal("return {}", AssetSystem.LoadAssetAsync<TextAsset>(Util).Result!.Text);
            Assert.Contains(AssetCatalog.FileName, asked);
            Assert.Contains("lua_common.bundle", asked);
        }
        finally
        {
            // Shuts down before deleting the folder, as open bundles may still hold files in it.
            AssetSystem.Shutdown();
            Directory.Delete(downloads, recursive: true);
        }
    }

    [Fact]
    public void Shutdown_forgets_everything_and_drops_loads_still_running()
    {
        Start(Package());
        var pending = AssetSystem.LoadAssetAsync<Texture2D>(Sheet);
        var calls = 0;
        pending.Completed += _ => calls++;
        AssetSystem.Shutdown();
        Host.Step(10);
        // Gives work outside the frame loop time to finish, so that a late result would reach the
        // callback in the next steps and be counted.
        Thread.Sleep(50);
        Host.Step(10);
        Assert.Equal(0, calls);
        Assert.False(AssetSystem.IsInitialized);
        Assert.Empty(AssetSystem.Operations);
    }
}
