/*
 * Reads the packed sample's catalogue and puts its entries through the steps a client would need:
 * scripts are decrypted and compiled but not run, and window templates and scene documents are
 * parsed and built. Both walks filter one shared catalogue, by key prefix or by kind, and first
 * assert that the filter caught something, since a loop over an empty list would pass unnoticed.
 * The other tests look only at keys: the ones the scene and window managers need must be present,
 * and the widget gallery's must be absent.
 */
using System.Text;
using Vessa;
using Vessa.Lua;
using Vessa.Tests.Support;

namespace ZephraEngine.Tests.Sample;

/// <summary>The packed sample as the client meets it: scripts that compile, documents that build, and the keys the host asks for.</summary>
public sealed class SampleContentTests : EngineTest
{
    private readonly AssetCatalog _catalog = PackedSample.Catalog();

    [Fact]
    public void Every_packed_script_decrypts_and_compiles()
    {
        var scripts = _catalog.Entries.Where(e => e.Key.StartsWith(LuaAssetNames.AssetFolder, StringComparison.Ordinal)).ToList();
        // Without this, a wrong prefix would leave the list empty and the loop below would report
        // no failures.
        Assert.Contains(scripts, e => e.Key == LuaAssetNames.ToAddressableLuaAssetName("Main", true));
        using var lua = new LuaState();
        // Failures are gathered instead of asserted in the loop, so one run names each broken
        // script, not just the first.
        var failures = new List<string>();
        foreach (var entry in scripts)
        {
            var plain = Xxtea.Decrypt(PackedSample.Read(_catalog, entry.Key), PackedSample.PassPhrase);
            if (plain is null)
            {
                failures.Add(entry.Key + ": doesn't decrypt");
                continue;
            }
            try
            {
                // Load only compiles, so top-level script code has no effect here. The "@" tells
                // Lua that the rest is a file name, which puts the entry's key into the error
                // message collected below.
                using var chunk = lua.Load(Encoding.UTF8.GetString(plain), "@" + entry.Key);
            }
            catch (LuaScriptException e)
            {
                failures.Add(e.Message);
            }
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Every_window_template_and_scene_document_builds_from_its_packed_bytes()
    {
        var documents = _catalog.Entries.Where(e => e.Kind is AssetKind.Template or AssetKind.Scene).ToList();
        Assert.NotEmpty(documents);
        foreach (var entry in documents)
        {
            var bytes = PackedSample.Read(_catalog, entry.Key);
            if (entry.Kind == AssetKind.Scene)
            {
                Assert.NotEmpty(SceneDocument.Parse(bytes, entry.Key).Build(LoadSceneMode.Additive).Scene.Name);
                continue;
            }
            var root = ObjectDocument.Parse(bytes, entry.Key).Build().Root;
            // A template's object carries its name; a window's also binds every control its script uses.
            Assert.Equal(Path.GetFileNameWithoutExtension(entry.Key), root.Name);
            // Templates outside the window folder need only the right name; the control and canvas
            // checks that follow hold for windows alone.
            if (!entry.Key.StartsWith(WindowManager.kWindowLoadPath, StringComparison.Ordinal))
                continue;
            var components = root.GetComponent<LuaComponents>();
            Assert.True(components is not null, entry.Key + " has no LuaComponents");
            foreach (var (kind, list) in components.GetComponentsDict())
            {
                foreach (var control in list)
                    Assert.True(control.m_component is not null, $"{entry.Key}: {kind} '{control.m_name}' is not set");
            }
            Assert.NotNull(root.GetComponent<Vessa.UI.Canvas>());
        }
    }

    public static TheoryData<string> NeededKeys() =>
    [
        GameSceneManager.kEmptyScene,
        ExitBtn.MainScenePath,
        "Assets/ABRes/Scenes/LoginScene.vessa",
        WindowManager.kWindowLoadPath + "LoginWindow" + WindowManager.kWindowExtension,
        WindowManager.kWindowLoadPath + "MainWindow" + WindowManager.kWindowExtension,
        WindowManager.kWindowLoadPath + "LoadingWindow" + WindowManager.kWindowExtension,
    ];

    [Theory]
    [MemberData(nameof(NeededKeys))]
    public void The_catalogue_holds_the_keys_the_scene_and_window_managers_ask_for(string key)
    {
        Assert.True(_catalog.Contains(key), key + " is not in the catalogue");
    }

    [Fact]
    public void The_widget_gallery_stays_out_of_the_packed_windows()
    {
        // The name is searched for anywhere in the key, so a gallery script or scene would fail
        // this as well as a window.
        Assert.DoesNotContain(_catalog.Entries, e => e.Key.Contains("WidgetGallery", StringComparison.Ordinal));
    }
}
