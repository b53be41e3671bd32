/*
 * Exercises which copy of a bundle is read and which version is told when a check runs without
 * asking the server. Install112 builds the starting state shared by both tests: a package at 1.1.1
 * with an installed update 1.1.2 over it, each holding one text asset with different words. Check
 * settles the version, and LoadText then reads the asset through the asset system, so the text
 * that comes back shows whether the package or the update folder was used.
 */
using System.Text;
using Vessa;

namespace ZephraEngine.Tests.Update;

/// <summary>What runs when the server isn't asked: the verified update folder, or the package when the update folder is damaged.</summary>
public sealed class InstalledVersionTests : UpdateTest
{
    private string Runtime => Path.Combine(Package, AssetSystem.RuntimeFolderName);

    public override void Dispose()
    {
        // The asset system keeps static state, so it is shut down before the base class cleans up
        // and the next test can initialize it afresh.
        AssetSystem.Shutdown();
        base.Dispose();
    }

    /// <summary>1.1.1 in the package (text "package text"); 1.1.2 downloaded and installed (text "downloaded text").</summary>
    private void Install112()
    {
        WritePackage("1.1.1", Pack("package text"));
        WriteServer("1.1.2", Pack("downloaded text"));
        var outcome = Check();
        Download(outcome);
        Assert.Null(outcome.Failure);
        Restart();
        // A new process starts with the version of its settings.
        AppConfig.VERSION = AppConfig.DefaultVersion;
    }

    [Fact]
    public void An_installed_update_runs_and_is_the_version_told_when_the_server_is_not_asked()
    {
        Install112();
        // Counted after the installation, whose own requests would otherwise hide whether the next
        // check sent one.
        var requests = Http.Requests.Count;

        Assert.Equal(VersionType.EqualOrLess, Check(isUpdate: false).Result);

        Assert.Equal(requests, Http.Requests.Count);
        Assert.Equal("1.1.2", AppConfig.VERSION.Trim());
        Assert.Equal("downloaded text", LoadText());
        Assert.Equal("1", Manager.GetFileData("text.bundle").isUpdateFile);
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("changed")]
    public void A_damaged_update_folder_falls_back_to_the_package_and_the_next_check_repairs_it(string damage)
    {
        Install112();
        // Both kinds of damage count: a listed file that is gone, and one that is there but whose
        // bytes no longer fit its checksum.
        if (damage == "deleted")
            File.Delete(Local("text.bundle"));
        else
            Write(Local("text.bundle"), "not the downloaded bytes");

        Assert.Equal(VersionType.EqualOrLess, Check(isUpdate: false).Result);

        Assert.Equal("1.1.1", AppConfig.VERSION.Trim());
        Assert.Equal("", DownManager.FixPath(Path.Combine(Runtime, "text.bundle")));
        Assert.Equal("package text", LoadText());
        Assert.Contains(Logged, l => l.StartsWith("[DownManager] the update folder is damaged (text.bundle", StringComparison.Ordinal));

        // Online again: the package's version is behind the server, so the update comes back.
        AssetSystem.Shutdown();
        // Shutdown clears IsInitialized, so the LoadText at the end initializes again and reads
        // the repaired files instead of what the first call had opened.
        Restart();
        var outcome = Check();
        Assert.Equal(VersionType.UpdateOnLine, outcome.Result);
        Download(outcome);
        Assert.Equal("1.1.2", Installed().Version);
        Assert.Equal("downloaded text", LoadText());
    }

    private static (string Name, byte[] Content)[] Pack(string text)
    {
        // The asset path and the bundle name must agree between bundle, catalog and LoadText,
        // because the catalog is what leads from the path to the bundle.
        var bundle = BundleWriter.ToBytes([KeyValuePair.Create("Assets/Text/text.txt", Encoding.UTF8.GetBytes(text))]);
        var catalog = new AssetCatalog("Android", [new CatalogBundle("text.bundle", false)], [new CatalogEntry("Assets/Text/text.txt", "text.bundle", AssetKind.Text)]);
        return [("text.bundle", bundle), (AssetCatalog.FileName, catalog.ToUtf8())];
    }

    private string LoadText()
    {
        // Initialization is left to the first load, so it happens after Check has settled which
        // files are in use.
        if (!AssetSystem.IsInitialized)
        {
            var init = AssetSystem.InitializeAsync();
            StepUntil(() => init.IsDone);
            Assert.Equal(AssetStatus.Succeeded, init.Status);
        }
        var handle = AssetSystem.LoadAssetAsync<TextAsset>("Assets/Text/text.txt");
        StepUntil(() => handle.IsDone);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        return handle.Result!.Text;
    }
}
