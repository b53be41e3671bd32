/*
 * Checks that file paths in the package's runtime folder are redirected to the downloaded copy
 * exactly when the update's file list marks them as downloaded. Tests write a package and a server
 * version, run Check and Download from the base class, then either ask FixPath directly or load
 * text through the asset system to see which copy was read. FixPath returns empty text to mean
 * that the package's own copy should be used.
 */
using System.Text;
using Vessa;

namespace ZephraEngine.Tests.Update;

/// <summary>Which copy of a runtime-folder file the asset system reads after a check: the downloaded one or the package's.</summary>
public sealed class BundlePathTests : UpdateTest
{
    private string Runtime => Path.Combine(Package, AssetSystem.RuntimeFolderName);

    public override void Dispose()
    {
        // The asset system is static; shutting it down makes the next test initialise it again
        // over its own files.
        AssetSystem.Shutdown();
        base.Dispose();
    }

    [Fact]
    public void FixPath_names_the_downloaded_copy_only_for_files_the_list_marks_as_downloaded()
    {
        WritePackage("1.1.1", ("a.bundle", "a-1"), ("ui/b.bundle", "b-1"), ("c.bundle", "c-1"));
        Check(isUpdate: false);
        // This file is on disk before the check, with the content the server lists. It must end up
        // marked as downloaded even though the package has no such file.
        Write(Local("found.bundle"), "found");
        WriteServer("1.1.2", ("a.bundle", "a-2"), ("ui/b.bundle", "b-1"), ("c.bundle", "c-1"), ("found.bundle", "found"));
        Download(Check());
        var avg = Utilities.ToUNIXStyle(Application.PersistentDataPath) + "/avg/";

        Assert.Equal(avg + "a.bundle", DownManager.FixPath(Path.Combine(Runtime, "a.bundle")));
        // The same file written with backslashes must match too, and the answer uses forward
        // slashes.
        Assert.Equal(avg + "a.bundle", DownManager.FixPath(Runtime.Replace('/', '\\') + "\\a.bundle"));
        Assert.Equal(avg + "found.bundle", DownManager.FixPath(Path.Combine(Runtime, "found.bundle")));
        // Listed but unchanged ("0"), unknown, or outside the runtime folder: the package's copy.
        Assert.Equal("", DownManager.FixPath(Path.Combine(Runtime, "ui", "b.bundle")));
        Assert.Equal("", DownManager.FixPath(Path.Combine(Runtime, "unknown.bundle")));
        Assert.Equal("", DownManager.FixPath(Path.Combine(Package, "a.bundle")));
        Assert.Equal("", DownManager.FixPath("a.bundle"));
    }

    [Fact]
    public void FixPath_answers_empty_text_while_no_update_manager_exists()
    {
        // No check has run here, so nothing has created the manager, and FixPath must answer
        // without one.
        Assert.False(DownManager.Has());
        Assert.Equal("", DownManager.FixPath(Path.Combine(Runtime, "a.bundle")));
    }

    [Fact]
    public void After_an_update_the_asset_system_reads_changed_bundles_from_the_update_folder_and_the_rest_from_the_package()
    {
        var package = Pack(("Assets/Text/changed.txt", "changed", "package text"), ("Assets/Text/kept.txt", "kept", "kept text"));
        WritePackage("1.1.1", package);
        Check(isUpdate: false);
        var server = Pack(("Assets/Text/changed.txt", "changed", "downloaded text"), ("Assets/Text/kept.txt", "kept", "kept text"));
        WriteServer("1.1.2", server);

        var outcome = Check();
        Download(outcome);
        Assert.Null(outcome.Failure);

        // Neither kept.bundle nor the catalogue is requested. The catalogue holds keys, bundle
        // names and kinds but no text, so changing a text leaves it identical.
        Assert.Equal(["version.txt", "FilesInfo.txt", "changed.bundle"], FilesRequested());
        Assert.Equal("downloaded text", LoadText("Assets/Text/changed.txt"));
        Assert.Equal("kept text", LoadText("Assets/Text/kept.txt"));
    }

    [Fact]
    public void Without_a_check_the_package_copies_are_read()
    {
        WritePackage("1.1.1", Pack(("Assets/Text/changed.txt", "changed", "package text")));
        Check(isUpdate: false);
        // A file merely lying in the update folder must not be picked up. Its content is no
        // bundle, so choosing it would make the load fail.
        Write(Local("changed.bundle"), "not even a bundle");

        Assert.Equal("package text", LoadText("Assets/Text/changed.txt"));
    }

    /// <summary>One bundle per (key, bundle, text), and the catalogue; as files by runtime-folder name.</summary>
    private static (string Name, byte[] Content)[] Pack(params (string Key, string Bundle, string Text)[] assets)
    {
        var files = new List<(string, byte[])>();
        foreach (var (key, bundle, text) in assets)
            files.Add((bundle + ".bundle", BundleWriter.ToBytes([KeyValuePair.Create(key, Encoding.UTF8.GetBytes(text))])));
        var catalog = new AssetCatalog("Android", [.. assets.Select(a => new CatalogBundle(a.Bundle + ".bundle", false))],
            [.. assets.Select(a => new CatalogEntry(a.Key, a.Bundle + ".bundle", AssetKind.Text))]);
        files.Add((AssetCatalog.FileName, catalog.ToUtf8()));
        return [.. files];
    }

    /// <summary>
    /// Initialises the asset system on the first call only, so a test must finish its check and
    /// download before loading. Both operations complete while StepUntil runs the host, which is
    /// why they are polled instead of awaited.
    /// </summary>
    private string LoadText(string key)
    {
        if (!AssetSystem.IsInitialized)
        {
            var init = AssetSystem.InitializeAsync();
            StepUntil(() => init.IsDone);
            Assert.Equal(AssetStatus.Succeeded, init.Status);
        }
        var handle = AssetSystem.LoadAssetAsync<TextAsset>(key);
        StepUntil(() => handle.IsDone);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        return handle.Result!.Text;
    }
}
