/*
 * Checks how a binary package list becomes resource locations, and how lookups combine them.
 * PackageListBytes builds the input, ParsePackageList fills the locator and registers it with the
 * system, and the tests then query either of the two. Damaged input must throw and leave nothing
 * behind, which Nothing_was_registered verifies after every failure. No bundle file is opened
 * here: the data path is only text that ends up in the locations' ids.
 */
using System.Buffers.Binary;
using Brask;
using Vessa;
using Vessa.Tests.Support;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Assets;

public sealed class PackageListTests : EngineTest
{
    private const string Data = "/data/pkg";

    private readonly ResourceSystem _system = new();
    private readonly ResourceLocator _locator = new("list");
    private readonly ConsoleCapture _console = new();
    private int _initComplete;

    /// <summary>
    /// Counts the event, so tests can tell that it was raised exactly once on success and not at
    /// all on failure.
    /// </summary>
    public PackageListTests() => _system.ResourceInitComplete += () => _initComplete++;

    [Fact]
    public void A_list_without_groups_adds_an_empty_locator_both_providers_and_says_it_is_ready()
    {
        _system.ParsePackageList(_locator, Data, "file:///version.dat", new PackageListBytes().ToBytes(), null);

        // A list with no groups is still valid: the locator is registered though empty, and the
        // providers are added with the bundle one first.
        Assert.Same(_locator, Assert.Single(_system.ResourceLocators));
        Assert.Equal(0, _locator.Count);
        Assert.Equal([ResourceProviders.Bundle, ResourceProviders.BundledAsset], _system.ResourceManager.ResourceProviders.Select(p => p.ProviderId));
        Assert.Equal(1, _initComplete);
    }

    [Fact]
    public void Assets_are_found_by_name_after_the_bundles_they_need()
    {
        var bytes = new PackageListBytes()
            .Group("g", "", ("Assets/GUI/Windows/Login.orlet", ["ui\\login.bundle", "common.bundle"]))
            .Group("h", "x", ("Assets/ABRes/Scenes/Town.VESSA", ["town.bundle"]), ("Assets/Text/a.txt", []))
            .ToBytes();
        _system.ParsePackageList(_locator, Data, "list", bytes, null);

        // A null type means that any type will do.
        Assert.True(_system.GetResourceLocations("Assets/GUI/Windows/Login.orlet", null, out var found));
        var window = Assert.IsType<PackageAssetLocation>(Assert.Single(found));
        Assert.Equal(ResourceProviders.BundledAsset, window.ProviderId);
        Assert.Equal(typeof(object), window.ResourceType);
        // Each id is the data path, AssetBundles and the listed path with forward slashes, and the
        // order of the list is kept.
        Assert.Equal(["/data/pkg/AssetBundles/ui/login.bundle", "/data/pkg/AssetBundles/common.bundle"], window.Dependencies.Select(d => d.InternalId));
        Assert.All(window.Dependencies, d => Assert.Equal(ResourceProviders.Bundle, d.ProviderId));
        Assert.Equal(window.DependencyKey, window.DependencyHashCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The dependency key is itself a key of the locator and leads to the same bundles as the
        // asset's own Dependencies.
        Assert.True(_locator.Locate(window.DependencyKey, null, out var bundles));
        Assert.Equal(window.Dependencies, bundles);

        Assert.True(_system.GetResourceLocations("Assets/ABRes/Scenes/Town.VESSA", typeof(Scene), out var scenes));
        // The scene provider is chosen by the file extension whatever its case, hence the capitals
        // in the name.
        Assert.Equal(ResourceProviders.Scene, Assert.Single(scenes).ProviderId);

        Assert.True(_system.GetResourceLocations("Assets/Text/a.txt", typeof(TextAsset), out var texts));
        var text = Assert.IsType<PackageAssetLocation>(Assert.Single(texts));
        // An asset that needs no bundles still gets a dependency key, always this one, and an
        // empty dependency list.
        Assert.Equal("17", text.DependencyKey);
        Assert.Empty(text.Dependencies);
        // The name is known, but a text file does not fit the requested type, so the lookup
        // reports nothing.
        Assert.False(_system.GetResourceLocations("Assets/Text/a.txt", typeof(Texture2D), out _));
    }

    [Fact]
    public void Assets_that_need_the_same_bundles_in_the_same_order_share_one_dependency_key()
    {
        // The third asset needs the same two bundles in reverse order, which must give it a
        // different key.
        var bytes = new PackageListBytes().Group("g", "",
            ("Assets/a.png", ["x.bundle", "y.bundle"]),
            ("Assets/b.png", ["x.bundle", "y.bundle"]),
            ("Assets/c.png", ["y.bundle", "x.bundle"])).ToBytes();
        _system.ParsePackageList(_locator, Data, "list", bytes, null);

        var a = Location("Assets/a.png");
        var b = Location("Assets/b.png");
        var c = Location("Assets/c.png");
        Assert.Equal(a.DependencyKey, b.DependencyKey);
        Assert.NotEqual(a.DependencyKey, c.DependencyKey);
        // The key is computed from the full bundle paths, not from the short names in the list.
        Assert.Equal(ResourceSystem.DependencyKeyOf(["/data/pkg/AssetBundles/x.bundle", "/data/pkg/AssetBundles/y.bundle"]), a.DependencyKey);
        // Each bundle is one location, whoever needs it.
        Assert.Same(a.Dependencies[0], c.Dependencies[1]);
        // Two assets share this key, yet it yields two bundles and not four: the second asset must
        // not add them again.
        Assert.True(_locator.Locate(a.DependencyKey, null, out var shared));
        Assert.Equal(2, shared.Count);
    }

    [Fact]
    public void An_empty_list_is_reported_and_then_fails_to_parse()
    {
        // The report does not replace the exception: the console line is written, and reading the
        // first field then fails at byte 0.
        var error = Assert.Throws<InvalidDataException>(() => _system.ParsePackageList(_locator, Data, "file:///v.dat", [], ""));

        Assert.Contains("Package list 'file:///v.dat' is invalid, error message is '<Empty>'.", _console.Texts);
        Assert.Contains("'file:///v.dat' truncated at byte 0", error.Message, StringComparison.Ordinal);
        Nothing_was_registered();
    }

    [Fact]
    public void Every_truncation_of_a_list_fails_and_registers_nothing()
    {
        var bytes = new PackageListBytes()
            .Group("group", "second", ("Assets/a.png", ["x.bundle", "y.bundle"]), ("Assets/s.vessa", []))
            .Group("", "", ("Assets/b.png", ["x.bundle"]))
            .ToBytes();
        // Length 0 has its own test and the full length is valid, so every cut in between is
        // tried. The same system and locator serve all rounds, so anything registered by one cut
        // would be seen in that round's check.
        for (var length = 1; length < bytes.Length; length++)
        {
            var cut = bytes[..length];
            var error = Assert.Throws<InvalidDataException>(() => _system.ParsePackageList(_locator, Data, "list", cut, null));
            Assert.StartsWith("Package list 'list' ", error.Message, StringComparison.Ordinal);
            Nothing_was_registered();
        }
    }

    /// <summary>
    /// Traced for the list used below: the group count is at 15, so the group names start at 19 and
    /// the asset count follows at 19 + 3 + 3 = 25. The asset name starts at 29, and after its 2
    /// bytes comes the bundle count at 31.
    /// </summary>
    public static TheoryData<string, int, int> Counts => new()
    {
        // The count (at its offset in the list below: header 15 bytes, group names 3 each, asset name 2) and the value written there.
        { "group count", 15, int.MaxValue },
        { "group count", 15, -1 },
        { "asset count", 25, 1_000_000 },
        { "asset count", 25, int.MinValue },
        { "bundle count", 31, 5_000_000 },
        { "bundle count", 31, -7 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void A_count_that_is_negative_or_more_than_the_list_holds_fails_without_allocating_for_it(string field, int offset, int value)
    {
        var bytes = new PackageListBytes().Group("g1", "g2", ("a", ["x.bundle", "y.bundle"])).ToBytes();
        // Overwrites the four bytes in place, in the byte order BinaryWriter uses, so the list
        // keeps its length and only the count is wrong.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(offset), value);

        // Counts this thread's allocations only, so it works as long as parsing stays on the
        // calling thread. The limit leaves room for the exception and its message, while reserving
        // even the smallest large count, 1,000,000 references of 8 bytes, would take about 8 MB.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<InvalidDataException>(() => _system.ParsePackageList(_locator, Data, "list", bytes, null));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains($"damaged at byte {offset}", error.Message, StringComparison.Ordinal);
        Assert.Contains($"the {field} is {value}", error.Message, StringComparison.Ordinal);
        Assert.True(allocated < 256 * 1024, $"{allocated} bytes allocated");
        Nothing_was_registered();
    }

    [Fact]
    public void An_asset_without_a_name_fails_the_list()
    {
        // The null name is written as a text of length 0. The valid asset before it shows that one
        // bad entry rejects the whole list, and that positions in the message count from 0.
        var bytes = new PackageListBytes().Group("g", "", ("Assets/a.png", []), (null, [])).ToBytes();
        var error = Assert.Throws<InvalidDataException>(() => _system.ParsePackageList(_locator, Data, "list", bytes, null));
        Assert.Contains("(group 0, asset 1): the asset has no name", error.Message, StringComparison.Ordinal);
        Nothing_was_registered();
    }

    [Fact]
    public void Locations_of_several_locators_and_keys_combine_as_asked()
    {
        // The first asset is in both lists and the second only in this one, which sets the counts
        // expected below.
        _system.ParsePackageList(_locator, Data, "one", new PackageListBytes().Group("g", "", ("Assets/a.png", ["x.bundle"]), ("Assets/b.png", ["x.bundle"])).ToBytes(), null);
        var second = new ResourceLocator("two");
        _system.ParsePackageList(second, "/other", "two", new PackageListBytes().Group("g", "", ("Assets/a.png", ["z.bundle"])).ToBytes(), null);

        // One name gives a location from each locator, in the order the lists were registered.
        Assert.True(_system.GetResourceLocations("Assets/a.png", null, out var a));
        Assert.Equal(["Vessa.BundledAssetProvider", "Vessa.BundledAssetProvider"], a.Select(l => l.ProviderId));
        Assert.Equal(["/data/pkg/AssetBundles/x.bundle", "/other/AssetBundles/z.bundle"], a.Select(l => l.Dependencies[0].InternalId));
        Assert.True(_system.GetResourceLocations(new Evaluated("Assets/b.png"), null, out var b));
        Assert.Single(b);

        // The first key has no locations and is passed over, so the second key decides the result
        // and the third is not added.
        Assert.True(_system.GetResourceLocations(new object[] { "Assets/none", "Assets/b.png", "Assets/a.png" }, null, MergeMode.UseFirst, out var first));
        Assert.Equal(b, first);
        // Two locations for the first asset plus one for the second make 3; the repeated key adds
        // none.
        Assert.True(_system.GetResourceLocations(new object[] { "Assets/a.png", "Assets/b.png", "Assets/a.png" }, null, MergeMode.Union, out var union));
        Assert.Equal(3, union.Count);
        // A key without locations empties the intersection, and an empty result is reported as
        // false.
        Assert.False(_system.GetResourceLocations(new object[] { "Assets/a.png", "Assets/none" }, null, MergeMode.Intersection, out _));
        // Both assets need the same bundle, but their own locations differ, so nothing is common
        // to the two keys.
        Assert.False(_system.GetResourceLocations(new object[] { "Assets/a.png", "Assets/b.png" }, null, MergeMode.Intersection, out _));
        Assert.True(_system.GetResourceLocations(new object[] { "Assets/a.png", "Assets/a.png" }, null, MergeMode.Intersection, out var both));
        Assert.Equal(a, both);
    }

    /// <summary>
    /// Reads the test's locator directly and passes the name as the assertion message, so a failure
    /// says which asset was not found.
    /// </summary>
    private PackageAssetLocation Location(string name)
    {
        Assert.True(_locator.Locate(name, null, out var found), name);
        return Assert.IsType<PackageAssetLocation>(Assert.Single(found));
    }

    /// <summary>
    /// A successful parse changes four things: the locator, the system's locator list, its
    /// providers and the event count. All are checked, so a parse that fails halfway cannot leave
    /// one of them changed unnoticed.
    /// </summary>
    private void Nothing_was_registered()
    {
        Assert.Equal(0, _locator.Count);
        Assert.Empty(_system.ResourceLocators);
        Assert.Empty(_system.ResourceManager.ResourceProviders);
        Assert.Equal(0, _initComplete);
    }

    public override void Dispose()
    {
        _console.Dispose();
        AssetSystem.Shutdown();
        base.Dispose();
    }

    /// <summary>
    /// A key that is not a string itself: the lookup has to ask it for RuntimeKey and search with
    /// that.
    /// </summary>
    private sealed record Evaluated(string Key) : IKeyEvaluator
    {
        public object RuntimeKey => Key;
    }
}
