/*
 * Runs the two MonoSingleton flavours through creation, lookup, duplicates, destruction and scene
 * loads. Get returns the held instance, else an active one found in the scenes, else a new object
 * parked under a root named AutoDestroy or DontDestroy. GetCurrent and Has report the holder
 * without making one. Destruction is mostly deferred to the end of the frame, so tests call
 * Host.Step(1) before checking that an object is gone. The nested types pick the behaviour under
 * test through their OnCreate overrides.
 */
using Vessa;
using Vessa.Tests.Support;

namespace Zephra.Tests.Core;

/// <summary>Both component-singleton flavours: the framework's and the game-side one in the global namespace.</summary>
public sealed class SingletonComponentTests : EngineTest
{
    private readonly List<(ConsoleChannel Channel, string Line)> _lines = [];

    public SingletonComponentTests() => EngineConsole.Logged += OnLine;

    public override void Dispose()
    {
        // The console event is static; a handler left attached would keep collecting lines from
        // later tests.
        EngineConsole.Logged -= OnLine;
        base.Dispose();
    }

    [Fact]
    public void Get_makes_an_object_named_after_the_type_created_before_it_returns_and_parked_under_AutoDestroy()
    {
        Assert.Null(Framework.GetCurrent());
        Assert.False(Framework.Has());

        var made = Framework.Get();

        Assert.Equal("Framework", made.SceneObject.Name);
        // A count of 1 here shows that OnCreate had already run when Get returned.
        Assert.Equal(1, made.Created);
        Assert.Equal("AutoDestroy", made.Transform.Parent!.Name);
        Assert.Same(SceneManager.ActiveScene, made.SceneObject.Scene);
        Assert.Same(made, Framework.Get());
        Assert.Same(made, Framework.GetCurrent());
        Assert.True(Framework.Has());
    }

    [Fact]
    public void Get_finds_an_active_instance_in_the_scenes_but_not_an_inactive_one()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var inactive = hidden.AddComponent<Framework>();
        // Made while creation is suspended, this instance has not run OnCreate and so has not
        // claimed the role itself. Get has to discover it by searching the scenes.
        Framework placed;
        using (Engine.SuspendCreation())
            placed = new SceneObject("placed").AddComponent<Framework>();

        var got = Framework.Get();

        Assert.Same(placed, got);
        Assert.NotSame(inactive, got);
        // Get hands over the found instance without running its creation.
        Assert.Equal(0, got.Created);
    }

    [Fact]
    public void Get_with_only_an_inactive_instance_makes_a_second_one()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var inactive = hidden.AddComponent<Global>();

        var got = Global.Get();

        Assert.NotSame(inactive, got);
        Assert.Equal("Global", got.SceneObject.Name);
        // The search skips inactive objects, so Get builds a new active one even though a Global
        // component already exists.
        Assert.True(got.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_instance_in_a_later_scene_destroys_its_own_object_and_the_first_keeps_the_role()
    {
        var first = Framework.Get();
        // An additive load keeps the first scene and its singleton alive, so the newcomer meets an
        // occupied role.
        SceneManager.LoadScene("later", LoadSceneMode.Additive, _ => new SceneObject("duplicate").AddComponent<Framework>());
        var duplicate = SceneManager.GetSceneByName("later")!.RootObjects.Single(o => o.Name == "duplicate");

        Host.Step(1);

        Assert.False(duplicate.IsAlive);
        Assert.True(first.IsAlive);
        Assert.Same(first, Framework.Get());
        // The framework flavour removes the duplicate without an error line; the game-side flavour
        // in the next test logs one.
        Assert.DoesNotContain(_lines, l => l.Channel == ConsoleChannel.Error);
    }

    [Fact]
    public void A_second_game_side_instance_also_reports_an_error_on_the_console()
    {
        var first = Global.Get();
        var duplicate = new SceneObject("duplicate");
        duplicate.AddComponent<Global>();

        Host.Step(1);

        Assert.False(duplicate.IsAlive);
        Assert.Same(first, Global.Get());
        Assert.Contains((ConsoleChannel.Error, "Can't add more than two 'Global'. Fixes it please!"), _lines);
    }

    [Fact]
    public void After_SafeDestroy_Has_is_false_and_Get_makes_a_fresh_object()
    {
        var old = Framework.Get();

        // SafeDestroy gives up the role at once but leaves the object alive until the frame ends,
        // which is why Has is false while old is still alive.
        Framework.SafeDestroy();

        Assert.False(Framework.Has());
        Assert.Null(Framework.GetCurrent());
        Assert.True(old.IsAlive);
        Host.Step(1);
        Assert.False(old.IsAlive);
        var fresh = Framework.Get();
        Assert.NotSame(old, fresh);
        Assert.Equal("Framework", fresh.SceneObject.Name);

        // The immediate variant drops the role and the object together, with no step needed.
        Framework.SafeDestroyImmediate();
        Assert.False(fresh.IsAlive);
        Assert.False(Framework.Has());
    }

    /// <summary>
    /// SafeDestroy goes through the singleton's own API; the other two destroy the object, or its
    /// parent, without telling the singleton.
    /// </summary>
    public static TheoryData<string> DoomedWays => new() { "SafeDestroy", "Destroy", "Destroy parent" };

    [Theory]
    [MemberData(nameof(DoomedWays))]
    public void An_instance_whose_object_goes_at_the_end_of_the_frame_is_not_found_by_Get_in_the_same_frame(string way)
    {
        var old = Framework.Get();
        var placed = old.SceneObject;
        // Moved off its root, so that destroying its parent takes nothing else.
        var parent = new SceneObject("parent");
        placed.Transform.SetParent(parent.Transform);

        switch (way)
        {
            case "SafeDestroy": Framework.SafeDestroy(); break;
            case "Destroy": EngineObject.Destroy(placed); break;
            default: EngineObject.Destroy(parent); break;
        }
        var fresh = Framework.Get();

        // The old object still counts as alive here, so being alive is not enough for Get: an
        // instance already marked for destruction must be passed over too.
        Assert.True(old.IsAlive);
        Assert.NotSame(old, fresh);
        Assert.Equal("Framework", fresh.SceneObject.Name);
        Assert.Same(fresh, Framework.GetCurrent());
        Assert.True(Framework.Has());
        Host.Step(1);
        Assert.False(old.IsAlive);
        Assert.True(fresh.IsAlive);
        // The old instance's late destruction must not clear the role that the fresh one has taken
        // meanwhile.
        Assert.Same(fresh, Framework.Get());
    }

    [Fact]
    public void Get_passes_over_a_placed_instance_about_to_go_and_takes_the_next_live_one()
    {
        SceneObject first, second;
        // With creation suspended neither instance claims the role, so the choice is left to the
        // search in Get.
        using (Engine.SuspendCreation())
        {
            first = new SceneObject("first");
            first.AddComponent<Framework>();
            second = new SceneObject("second");
            second.AddComponent<Framework>();
        }
        // Marked but still present in the scene, the first object is a candidate that the search
        // must reject.
        EngineObject.Destroy(first);

        Assert.Same(second, Framework.Get().SceneObject);
    }

    [Fact]
    public void A_kept_singleton_survives_a_scene_load_while_an_auto_one_goes_with_its_scene()
    {
        var kept = Kept.Get();
        var auto = Framework.Get();
        Assert.Equal("DontDestroy", kept.Transform.Parent!.Name);
        Assert.Same(SceneManager.DontDestroyScene, kept.SceneObject.Scene);

        // A single-mode load unloads the active scene together with its AutoDestroy root; the kept
        // instance sits in the DontDestroy scene and is untouched.
        SceneManager.LoadScene("next", LoadSceneMode.Single);

        Assert.True(kept.IsAlive);
        Assert.Same(kept, Kept.Get());
        Assert.False(auto.IsAlive);
        Assert.False(Framework.Has());
        var again = Framework.Get();
        // The old root went with its scene, so a new one had to be made in "next".
        Assert.Equal("AutoDestroy", again.Transform.Parent!.Name);
        Assert.Equal("next", again.SceneObject.Scene!.Name);
    }

    [Fact]
    public void Each_flavour_has_its_own_pair_of_roots()
    {
        var framework = Kept.Get();
        var global = GlobalKept.Get();
        var frameworkAuto = Framework.Get();
        var globalAuto = Global.Get();

        var frameworkRoot = framework.Transform.Parent!.SceneObject;
        var globalRoot = global.Transform.Parent!.SceneObject;
        Assert.NotSame(frameworkRoot, globalRoot);
        Assert.Equal("DontDestroy", globalRoot.Name);
        Assert.Same(ZephraEngine.MonoSingletonParent.DontDestroyRoot, frameworkRoot);
        // The unqualified name is the game-side class in the global namespace; the framework's
        // needs its ZephraEngine prefix.
        Assert.Same(MonoSingletonParent.DontDestroyRoot, globalRoot);
        Assert.Same(MonoSingletonParent.AutoDestroyRoot, globalAuto.Transform.Parent!.SceneObject);
        Assert.Same(ZephraEngine.MonoSingletonParent.AutoDestroyRoot, frameworkAuto.Transform.Parent!.SceneObject);
        Assert.NotSame(MonoSingletonParent.AutoDestroyRoot, ZephraEngine.MonoSingletonParent.AutoDestroyRoot);
        Assert.Same(SceneManager.DontDestroyScene, globalRoot.Scene);
    }

    [Fact]
    public void Replacing_takes_the_role_from_the_held_instance_and_destroys_its_object()
    {
        var first = Replacing.Get();
        // AddComponent runs OnCreate right away, so the role has changed hands before the next
        // line. The former holder's object goes when the frame ends.
        var second = new SceneObject("second").AddComponent<Replacing>();

        Assert.Same(second, Replacing.GetCurrent());
        Host.Step(1);
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.Equal("DontDestroy", second.Transform.Parent!.Name);
    }

    private void OnLine(ConsoleChannel channel, string line) => _lines.Add((channel, line));

    private sealed class Framework : ZephraEngine.MonoSingleton<Framework>
    {
        /// <summary>
        /// Counts OnCreate runs, telling a created instance (1) from one merely found while
        /// uncreated (0).
        /// </summary>
        public int Created;

        protected override void OnCreate()
        {
            Created++;
            base.OnCreate();
        }
    }

    private sealed class Kept : ZephraEngine.MonoSingleton<Kept>
    {
        /// <summary>
        /// Passing true selects the DontDestroy root, so the instance outlives scene loads.
        /// </summary>
        protected override void OnCreate() => OnAwake(true);
    }

    private sealed class Replacing : ZephraEngine.MonoSingleton<Replacing>
    {
        /// <summary>
        /// Where OnAwake lets the earlier holder win, this call lets the newcomer win.
        /// </summary>
        protected override void OnCreate() => OnAwakeAndReplace(true);
    }

    private sealed class Global : MonoSingleton<Global>
    {
    }

    private sealed class GlobalKept : MonoSingleton<GlobalKept>
    {
        protected override void OnCreate() => OnAwake(true);
    }
}
