/*
 * Measures how long an asset takes from request to callback, against doing the bare work directly.
 * Setup writes a small package of three zip bundles and a catalogue into a temporary folder,
 * points the application at it and starts the asset system. Each load benchmark then asks the
 * manager for an asset and steps the headless host through Spin until the callback has filled a
 * local variable. Loads are undone within the same call, so that the next call starts from the
 * same state.
 */
using System.IO.Compression;
using System.Text;
using AssetBundleManagement;
using BenchmarkDotNet.Attributes;
using Vessa;

/// <summary>
/// From a load request through the asset manager to its callback, frames included (the headless host steps
/// until the callback has run), for a text asset and a template of 50 objects. Peers: reading the same
/// text straight out of its zip bundle, and copying the already built template.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class AssetLoadBenchmarks
{
    private const string ResidentText = "Assets/LuaBundleAssets/Main.lua.bytes";
    private const string Text = "Assets/UpgradableAssets/Table/items.json";
    private const string Template = "Assets/ABRes/Role/Grove.orlet";
    /// <summary>
    /// Counts the root too: WritePackage makes 49 children under it, and 49 is what the template
    /// benchmarks return.
    /// </summary>
    private const int TemplateObjects = 50;

    private string _package = "";
    private HeadlessHost _host = null!;
    private AssetsManager _manager = null!;
    /// <summary>
    /// Set only by SetupHeldTemplate, so only the benchmarks named in its Targets may use it.
    /// </summary>
    private AssetHandle<SceneObject>? _heldTemplate;

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.PrintToStandardStreams = false;
        Engine.Reset();
        _package = Directory.CreateTempSubdirectory("zephra-bench-assets-").FullName;
        Application.PackageDataPath = _package;
        // The path and the files must be in place before InitializeAsync is called below.
        WritePackage(Path.Combine(_package, AssetSystem.RuntimeFolderName));
        _host = new HeadlessHost();
        var init = AssetSystem.InitializeAsync();
        Spin(() => init.IsDone);
        // Stops the run here, with the cause, rather than timing loads on a system that didn't
        // start.
        if (init.Status != AssetStatus.Succeeded)
            throw new InvalidOperationException("asset system: " + init.Error?.Message);
        _manager = AssetsManager.Get();
    }

    /// <summary>As <see cref="Setup"/>, with the template loaded and held throughout.</summary>
    [GlobalSetup(Targets = [nameof(TemplateCopy), nameof(TemplateInstantiateHeld)])]
    public void SetupHeldTemplate()
    {
        Setup();
        var held = _heldTemplate = AssetSystem.LoadAssetAsync<SceneObject>(Template);
        Spin(() => held.IsDone);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AssetSystem.Shutdown();
        Engine.Reset();
        // The folder goes last, after the system that reads from it has been shut down.
        Directory.Delete(_package, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "text: read from the zip bundle")]
    public int TextFromZip()
    {
        using var zip = ZipFile.OpenRead(Path.Combine(_package, AssetSystem.RuntimeFolderName, "data.bundle"));
        using var stream = zip.GetEntry(Text)!.Open();
        var bytes = new byte[4096];
        // The table is 1281 bytes long, less than the buffer, so the read ends at the end of the
        // stream; without the false argument that would throw.
        return stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
    }

    [Benchmark(Description = "text: LoadAssetAsync, bundle opened on a worker")]
    public int TextLoad() => LoadText(Text);

    [Benchmark(Description = "text: LoadAssetAsync, resident bundle")]
    public int ResidentTextLoad() => LoadText(ResidentText);

    [Benchmark(Description = "template (50 objects): copy of the built template")]
    public int TemplateCopy()
    {
        var copy = EngineObject.Instantiate(_heldTemplate!.Result!);
        var count = copy.Transform.ChildCount;
        // Destroyed at once, within the measured call, so copies don't pile up from one call to
        // the next.
        EngineObject.DestroyImmediate(copy);
        return count;
    }

    /// <summary>
    /// Same body as TemplateInstantiateCold; the difference lies in the setup, where a held handle
    /// keeps the template loaded through UnLoadAllAsset.
    /// </summary>
    [Benchmark(Description = "template (50 objects): InstantiateAsync, template held")]
    public int TemplateInstantiateHeld() => Instantiate();

    [Benchmark(Description = "template (50 objects): InstantiateAsync, loaded from its bundle")]
    public int TemplateInstantiateCold() => Instantiate();

    private int LoadText(string key)
    {
        TextAsset? text = null;
        _manager.LoadAssetAsync<TextAsset>(key, t => text = t, AssetReleaseType.HasRelease);
        // The callback may come frames later, so the host is stepped until it has. A callback that
        // brings null looks the same as none and ends in Spin's exception.
        Spin(() => text is not null);
        _manager.UnLoadAllAsset();
        return text!.DataSize;
    }

    private int Instantiate()
    {
        SceneObject? instance = null;
        _manager.InstantiateAsync(Template, i => instance = i, AssetReleaseType.HasRelease);
        Spin(() => instance is not null);
        // Read before the unload, which may take the instance with it. The step after the unload
        // gives any work left over from it a frame to run in, and is part of the measured time.
        var count = instance!.Transform.ChildCount;
        _manager.UnLoadAllAsset();
        _host.Step();
        return count;
    }

    private void Spin(Func<bool> done)
    {
        // The condition is tested before the first step, so a load that is already done costs no
        // frame. The limit turns a load that never ends into an exception instead of a hang.
        for (var frames = 0; !done(); frames++)
        {
            if (frames > 100_000)
                throw new TimeoutException("a load didn't come back");
            _host.Step();
        }
    }

    private static void WritePackage(string runtime)
    {
        Directory.CreateDirectory(runtime);
        // Tree1 to Tree49, one level deep, at x = 1 to 49. With two dollar signs only double
        // braces insert a value, so single ones stay as JSON.
        var children = string.Join(",\n", Enumerable.Range(1, TemplateObjects - 1).Select(i =>
            $$"""{ "name": "Tree{{i}}", "transform": { "position": [{{i}}, 0, 0] } }"""));
        var template = $$"""{ "name": "Grove", "children": [ {{children}} ] }""";
        var table = "{" + string.Join(",", Enumerable.Range(0, 100).Select(i => $"\"item{i}\": {i}")) + "}";
        BundleWriter.Write(Path.Combine(runtime, "lua.bundle"), [KeyValuePair.Create(ResidentText, Encoding.UTF8.GetBytes("print('main')"))]);
        BundleWriter.Write(Path.Combine(runtime, "data.bundle"), [KeyValuePair.Create(Text, Encoding.UTF8.GetBytes(table))]);
        BundleWriter.Write(Path.Combine(runtime, "roles.bundle"), [KeyValuePair.Create(Template, Encoding.UTF8.GetBytes(template))]);
        // Ties each key to its bundle: the bundle names must match the files written above, and
        // the keys their entries. Only lua.bundle is marked true, which makes it the resident one.
        var catalog = new AssetCatalog("Bench",
            [new CatalogBundle("data.bundle", false), new CatalogBundle("lua.bundle", true), new CatalogBundle("roles.bundle", false)],
            [new CatalogEntry(Text, "data.bundle", AssetKind.Text), new CatalogEntry(ResidentText, "lua.bundle", AssetKind.Text), new CatalogEntry(Template, "roles.bundle", AssetKind.Template)]);
        File.WriteAllBytes(Path.Combine(runtime, AssetCatalog.FileName), catalog.ToUtf8());
    }
}
