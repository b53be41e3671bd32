/*
 * Turns scene documents into live scenes and compares the result with what SceneManager reports.
 * Build loads a new scene, in place of the loaded ones or beside them, while BuildInto adds the
 * roots to a scene that is already there. Probe components write to a shared log when their
 * callbacks run, which shows that references are linked first and that a failed build runs none.
 */
using Vessa.Tests.Support;

namespace Vessa.Tests.Documents;

public sealed class SceneDocumentTests : EngineTest
{
    /// <summary>
    /// The reference starts with the root's own name, "Room/Door", since a scene can have several
    /// roots. In an object document the same path would be "Door".
    /// </summary>
    private const string Interior = """
        {"scene": "Interior", "objects": [
          {"name": "Room", "components": [{"type": "Vessa.Tests.Documents.Probe", "fields": {"label": "room", "peer": {"ref": "Room/Door"}}}],
           "children": [{"name": "Door"}]}
        ]}
        """;

    /// <summary>
    /// Serves two tests: with no resolver the icon stays pending, and with an asset of the wrong
    /// type the build fails.
    /// </summary>
    private const string WithAsset = """
        {"scene": "Broken", "objects": [
          {"name": "Thing", "components": [{"type": "Vessa.Tests.Documents.KitchenSink", "fields": {"icon": {"asset": "Assets/x.png"}}}]}
        ]}
        """;

    /// <summary>
    /// xUnit makes a new instance for each test, so this empties the static log before each one;
    /// lines from an earlier test would otherwise show up in the comparisons.
    /// </summary>
    public SceneDocumentTests() => Probe.Log.Clear();

    [Fact]
    public void Single_mode_replaces_the_loaded_scenes_and_links_references_across_roots()
    {
        var old = new SceneObject("Old");
        var path = FixtureFiles.PathOf("Town.vessa");
        var loadedWith = new List<string>();
        // Notes how many callbacks have run when the event is raised. The expected 2 are the
        // Probe's create and enable, so listeners see a scene that is already awake.
        SceneManager.SceneLoaded += (scene, _) => loadedWith.Add($"{scene.Name} after {Probe.Log.Count} callbacks");

        var built = SceneDocument.ReadFile(path).Build(LoadSceneMode.Single);

        var town = built.Scene;
        Assert.False(old.IsAlive);
        Assert.Equal([town], SceneManager.LoadedScenes);
        Assert.Same(town, SceneManager.ActiveScene);
        Assert.Equal(("Town", path), (town.Name, town.Path));
        Assert.Equal(["Main Camera", "World"], town.RootObjects.Select(r => r.Name));
        Assert.Equal(town.RootObjects, built.Roots);

        var camera = town.RootObjects[0];
        var shop = town.RootObjects[1].Find("Shop")!.GetComponent<KitchenSink>()!;
        Assert.Same(camera.GetComponent<Camera>(), shop.cam);
        Assert.Same(town.RootObjects[1], shop.target);
        // The peer sits under another root, yet its name is known in the create callback:
        // references across roots are linked before any callback runs.
        Assert.Equal(["create world peer=Main Camera icon=-", "enable world"], Probe.Log);
        Assert.Equal(["Town after 2 callbacks"], loadedWith);
        Assert.Same(camera.GetComponent<Camera>(), SceneManager.FindFirst<Camera>());
    }

    [Fact]
    public void Additive_mode_adds_beside_the_loaded_scene_which_stays_active()
    {
        var town = SceneDocument.ReadFile(FixtureFiles.PathOf("Town.vessa")).Build().Scene;

        var interior = SceneDocument.Parse(Interior).Build(LoadSceneMode.Additive).Scene;

        Assert.Equal([town, interior], SceneManager.LoadedScenes);
        Assert.Same(town, SceneManager.ActiveScene);
        // The text was parsed without a source name, so the scene has no path.
        Assert.Equal("", interior.Path);
        var room = interior.RootObjects.Single();
        Assert.Same(interior, room.Scene);
        Assert.Same(room.Find("Door"), room.GetComponent<Probe>()!.peer);
        Assert.Equal(2, town.RootCount);

        // New objects still go to the active scene.
        Assert.Same(town, new SceneObject("Later").Scene);
    }

    [Fact]
    public void Building_into_a_loaded_scene_adds_the_roots_there()
    {
        var scene = SceneManager.LoadScene("Existing", LoadSceneMode.Single);
        // A single-mode load makes its scene the active one, so this object becomes its first root
        // and the built root must come after it.
        var first = new SceneObject("First");

        var built = SceneDocument.Parse(Interior).BuildInto(scene);

        Assert.Equal([first, built.Roots[0]], scene.RootObjects);
        Assert.Equal(["create room peer=Door icon=-", "enable room"], Probe.Log);
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_the_loaded_scenes_as_they_were()
    {
        var town = SceneDocument.ReadFile(FixtureFiles.PathOf("Town.vessa")).Build().Scene;
        // Drops the lines from building the town, so that the empty log at the end speaks for the
        // failed build alone.
        Probe.Log.Clear();
        var wrong = new TestAssets().Add("Assets/x.png", new OtherAsset("Assets/x.png"));

        // Single mode would replace the town, so this also shows that the error comes before the
        // old scene is unloaded.
        var error = Assert.Throws<DocumentException>(() => SceneDocument.Parse(WithAsset, "scenes/Broken.vessa").Build(LoadSceneMode.Single, wrong));

        Assert.Equal(("scenes/Broken.vessa", "Thing"), (error.SourceName, error.ObjectPath));
        Assert.Equal([town], SceneManager.LoadedScenes);
        Assert.All(town.RootObjects, r => Assert.True(r.IsAlive));
        Assert.Empty(Probe.Log);
    }

    [Fact]
    public void Pending_assets_of_a_scene_bind_later()
    {
        var built = SceneDocument.Parse(WithAsset).Build();
        var sink = built.Roots[0].GetComponent<KitchenSink>()!;
        Assert.Null(sink.icon);

        // The return value counts the assets still without a match, so 0 means that each one is
        // bound.
        var remaining = built.BindAssets(new TestAssets().Add("Assets/x.png"));

        Assert.Equal(0, remaining);
        Assert.Equal("Assets/x.png", sink.icon!.AssetKey);
    }
}
