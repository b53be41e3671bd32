/*
 * Loads real assets and a scene through a registered package list, from bundle files written to a
 * temporary folder. The constructor writes the bundles, starts the asset system and then registers
 * a list that says which bundles each asset needs. Each test starts a load, steps frames until its
 * callback or handle reports the end, and checks the result. The panel and the scene refer to a
 * texture in another bundle, so they come out whole only if their dependencies are loaded too.
 */
using System.Text;
using Brask;
using Vessa;
using Vessa.Tests.Assets;
using static Vessa.Tests.Assets.TestFiles;

namespace ZephraEngine.Tests.Assets;

/// <summary>Assets of a registered package list load from the list's own bundles, beside the catalogue's.</summary>
public sealed class PackageListLoadTests : AssetsTest
{
    private const string Panel = "Assets/Pkg/Panel.orlet";
    private const string Notes = "Assets/Pkg/notes.txt";
    private const string Dot = "Assets/Pkg/dot.png";
    private const string Town = "Assets/Pkg/Town.vessa";
    private const string Lost = "Assets/Pkg/lost.txt";

    /// <summary>
    /// Each test instance has its own folder, so tests never share bundle files; Dispose deletes
    /// it.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("zephra-package-list-").FullName;
    private readonly ResourceSystem _system;

    public PackageListLoadTests()
    {
        _system = new ResourceSystem();
        var bundles = Path.Combine(_data, "AssetBundles");
        Directory.CreateDirectory(Path.Combine(bundles, "ui"));
        // The panel and its notes share this bundle, while the picture it names lies in
        // art.bundle, so the panel needs both.
        BundleWriter.Write(Path.Combine(bundles, "ui", "panel.bundle"), [
            KeyValuePair.Create(Panel, SlotsTemplate("Panel", $$""" "sprite": { "asset": "{{Dot}}" }, "text": { "asset": "{{Notes}}" } """)),
            KeyValuePair.Create(Notes, Encoding.UTF8.GetBytes("notes of the panel")),
        ]);
        BundleWriter.Write(Path.Combine(bundles, "art.bundle"), [KeyValuePair.Create(Dot, Png(2, 2))]);
        BundleWriter.Write(Path.Combine(bundles, "town.bundle"), [KeyValuePair.Create(Town, SlotsScene("PkgTown", $$""" "texture": { "asset": "{{Dot}}" } """))]);
        // Paths are given with backslashes although the files are looked up with forward slashes,
        // so parsing has to convert them. No gone.bundle is ever written, which makes the last
        // asset fail at load time and not while parsing.
        var list = new PackageListBytes().Group("ui", "",
            (Panel, ["ui\\panel.bundle", "art.bundle"]),
            (Notes, ["ui\\panel.bundle"]),
            (Dot, ["art.bundle"]),
            (Town, ["town.bundle", "art.bundle"]),
            (Lost, ["gone.bundle"])).ToBytes();
        StartAssets();
        _system.ParsePackageList(new ResourceLocator("pkg"), Utilities.ToUNIXStyle(_data), "version.dat", list, null);
    }

    [Fact]
    public void An_asset_of_the_list_loads_by_name_and_by_location_from_its_bundles_with_what_it_names()
    {
        var loaded = new List<(string Name, object? Asset)>();
        // Two loads run side by side, one reporting through a callback and one through a handle.
        // Either may end first, so the wait below asks for both.
        _system.LoadAsset(Notes, new LoadAssetCallbacks((n, a, _, _) => loaded.Add((n, a))));
        Assert.True(_system.GetResourceLocations(Panel, null, out var panel));
        var group = _system.LoadAssetsAsync<SceneObject>(panel, null);

        Assert.True(StepUntil(() => loaded.Count == 1 && group.IsDone));

        Assert.Equal(Notes, loaded[0].Name);
        Assert.Equal("notes of the panel", Assert.IsType<TextAsset>(loaded[0].Asset).Text);
        Assert.Equal(AssetStatus.Succeeded, group.Status);
        var slots = Assert.Single(group.TypedResult!)!.GetComponent<AssetSlots>()!;
        // The width of 2 is that of the picture in art.bundle, which shows that the reference was
        // followed into the second bundle.
        Assert.Equal(2, slots.sprite!.Texture.Width);
        Assert.Equal("notes of the panel", slots.text!.Text);
        Assert.Equal(1, _system.TrackedHandleCount);
        // A catalogue asset still loads as before.
        Assert.NotNull(Loaded<TextAsset>(PackedFixture.Items));
    }

    [Fact]
    public void A_scene_of_the_list_loads_by_name_from_its_bundles()
    {
        string? loaded = null;
        _system.LoadScene(Town, new LoadSceneCallbacks((n, _, _) => loaded = n));

        Assert.True(StepUntil(() => loaded is not null));

        Assert.Equal(Town, loaded);
        // The map is keyed by the asset path that was asked for, whereas the scene's Name is the
        // one written in its document.
        var handle = _system.SceneOperationMap[Town];
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        Assert.Equal("PkgTown", handle.Result!.Name);
        Assert.NotNull(handle.Result.RootObjects[0].GetComponent<AssetSlots>()!.texture);
    }

    [Fact]
    public void An_asset_whose_bundle_is_missing_calls_back_with_none_and_its_line_names_the_bundle()
    {
        var loaded = new List<object?>();
        _system.LoadAsset(Lost, new LoadAssetCallbacks((_, a, _, _) => loaded.Add(a)));

        Assert.True(StepUntil(() => loaded.Count == 1));

        // A failed load still calls back, with null, so the caller is not left waiting; the reason
        // appears only in the console line.
        Assert.Null(loaded[0]);
        Assert.Contains(Console.Lines, l => l.Channel == ConsoleChannel.Error && l.Line.Contains(Lost, StringComparison.Ordinal)
            && l.Line.Contains(Utilities.ToUNIXStyle(_data) + "/AssetBundles/gone.bundle", StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        // The folder is deleted last, after the base class has shut down, because a bundle file
        // still held open could block the deletion on Windows.
        base.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}
