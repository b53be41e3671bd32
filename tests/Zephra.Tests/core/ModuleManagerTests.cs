/*
 * Checks how ModuleManager installs modules, runs their OnCreated routines one after another on a
 * runner, and passes ticks on to them. The small modules at the end write what happens to them
 * into a shared journal, which the tests compare with the expected order. Ticks count only once
 * OnAllModulesCreated has finished its pass, so a test installs, starts the pass, steps frames and
 * then looks at the journal. The log is read as well, for installs and for runners that can't
 * carry routines.
 */
using System.Collections;
using Vessa;

namespace ZephraEngine.Tests.Core;

public sealed class ModuleManagerTests : EngineRootTest
{
    /// <summary>
    /// Static because InstallModule can make the modules itself, so they have no reference to the
    /// test. The constructor empties it for each test.
    /// </summary>
    private static readonly List<string> s_journal = [];

    public ModuleManagerTests() => s_journal.Clear();

    [Fact]
    public void Ticks_reach_the_modules_only_after_the_creation_pass_has_called_back()
    {
        ModuleManager.InstallModule<Slow>();
        ModuleManager.InstallModule<Quick>();
        var root = Zephra.Get();
        LogWrapper.SetLogLevel(ELogLevel.DEBUG);
        Host.Step(2);
        // A direct tick on top of the root's own. Slow has its tick switch on, so the empty
        // journal shows that ticks are held back before the pass.
        ModuleManager.Tick(0.1f);
        Assert.Empty(s_journal);

        ModuleManager.OnAllModulesCreated(root, () =>
        {
            s_journal.Add("callback");
            ModuleManager.Tick(0.1f);
        });
        Host.Step(4);

        // Slow's routine spans frames with the root ticking every frame; Quick's starts only after it ends.
        Assert.Equal(["OnAllModulesCreated...", "OnAllModulesCreated Done."], Logged.Where(l => l.StartsWith("OnAll", StringComparison.Ordinal)));
        // The first four entries are the whole pass. Slow waits several frames between its two, so
        // a tick let through early would land among them.
        Assert.Equal(["Slow begins", "Slow ends", "Quick created", "callback"], s_journal.Take(4));
        Assert.DoesNotContain(s_journal.Take(4), e => e.Contains("Tick", StringComparison.Ordinal));
        Assert.Contains("Slow Tick", s_journal);
        Assert.Contains("Quick LateTick", s_journal);
        // Slow overrides LateTick but leaves its switch off, so the override alone isn't enough to
        // be called; Quick's Tick is the same case.
        Assert.DoesNotContain("Slow LateTick", s_journal);
        Assert.DoesNotContain("Quick Tick", s_journal);
    }

    [Fact]
    public void Modules_tick_in_installation_order_with_the_given_time_where_their_switches_say()
    {
        var slow = new Slow();
        // The initializer runs after the constructor, so this Quick has both late and fixed ticks
        // on.
        var quick = new Quick { EnableFixedTick = true };
        ModuleManager.InstallModule(slow);
        ModuleManager.InstallModule(quick);
        // Set after the installation on purpose: the switch still takes effect.
        slow.EnableLateTick = true;
        var runner = new SceneObject("runner").AddComponent<Runner>();
        ModuleManager.OnAllModulesCreated(runner, null);
        Host.Step(4);
        // Drops the entries of the creation pass, leaving those of the three direct calls.
        s_journal.Clear();

        ModuleManager.Tick(0.25f);
        ModuleManager.LateTick(0.5f);
        ModuleManager.FixedTick(0.75f);

        // Slow comes before Quick in the late tick because it was installed first. "Quick Tick
        // 0.25" is missing since that switch is off.
        Assert.Equal(["Slow Tick 0.25", "Slow LateTick 0.5", "Quick LateTick 0.5", "Quick FixedTick 0.75"], s_journal);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("inactive")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void A_runner_that_cant_run_routines_only_logs_Coroutine_is_deactive(string kind)
    {
        ModuleManager.InstallModule<Quick>();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        switch (kind)
        {
            case "none":
                runner = null;
                break;
            case "inactive":
                runner.SceneObject.SetActive(false);
                break;
            case "disabled":
                runner.Enabled = false;
                break;
            case "destroyed":
                // The variable still refers to the destroyed component, so this case differs from
                // the null one.
                EngineObject.DestroyImmediate(runner.SceneObject);
                break;
        }
        var called = false;

        ModuleManager.OnAllModulesCreated(runner, () => called = true);
        Host.Step(2);
        ModuleManager.Tick(0.1f);

        Assert.False(called);
        Assert.Equal(["Coroutine is deactive!!"], Logged.Where(l => !l.StartsWith("Install", StringComparison.Ordinal)));
        // Quick's OnCreated would have written an entry, so its routine never ran.
        Assert.Empty(s_journal);
    }

    [Fact]
    public void A_runner_disabled_during_the_pass_skips_the_remaining_modules_then_calls_back()
    {
        ModuleManager.InstallModule<Slow>();
        ModuleManager.InstallModule<Quick>();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var called = false;

        ModuleManager.OnAllModulesCreated(runner, () => called = true);
        // The pass has already begun, unlike in the test above. Quick's routine is then refused
        // with the log line, but the pass goes on to its end and calls back.
        runner.Enabled = false;
        Host.Step(4);

        Assert.True(called);
        Assert.DoesNotContain("Quick created", s_journal);
        Assert.Contains("Coroutine is deactive!!", Logged);
    }

    [Fact]
    public void GetModule_finds_the_exact_type_only_and_a_second_install_of_a_type_fails()
    {
        var first = new Derived();
        Assert.True(ModuleManager.InstallModule(first));

        Assert.Same(first, ModuleManager.GetModule<Derived>());
        // The installed Derived is also a Base, but the lookup goes by the exact type and not by
        // inheritance.
        Assert.Null(ModuleManager.GetModule<Base>());
        Assert.Null(ModuleManager.GetModule<Quick>());

        Assert.False(ModuleManager.InstallModule(new Derived()));
        Assert.Same(first, ModuleManager.GetModule<Derived>());
        // A module is named after the type its base was made for.
        Assert.Contains((ConsoleChannel.Error, "Failure to install Base."), Captured.Lines);
        // The second "Install... Base" has no "done" line after it; its failure went to the error
        // channel, which isn't part of Logged.
        Assert.Equal(["Install... Base", "Install Base done.", "Install... Base"], Logged);
        // Succeeds although a module named Base is installed, because the duplicate check goes by
        // type and not by name.
        Assert.True(ModuleManager.InstallModule<Base>());
        Assert.IsType<Base>(ModuleManager.GetModule<Base>());
    }

    /// <summary>
    /// A bare component whose only use is to carry the routines, so tests can disable or destroy it
    /// without touching the engine root.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>
    /// Its creation takes several frames, which leaves room for ticks or a disabled runner in the
    /// middle of the pass.
    /// </summary>
    private sealed class Slow : Module<Slow>
    {
        public Slow() => EnableTick = true;

        public override IEnumerator OnCreated()
        {
            s_journal.Add("Slow begins");
            yield return null;
            yield return new WaitFrames(2);
            s_journal.Add("Slow ends");
        }

        public override void Tick(float deltaTime) => s_journal.Add("Slow Tick" + Seconds(deltaTime));

        public override void LateTick(float deltaTime) => s_journal.Add("Slow LateTick" + Seconds(deltaTime));
    }

    /// <summary>
    /// Its creation ends at once without waiting a frame, and only the late tick is on by default.
    /// </summary>
    private sealed class Quick : Module<Quick>
    {
        public Quick() => EnableLateTick = true;

        public override IEnumerator OnCreated()
        {
            s_journal.Add("Quick created");
            yield break;
        }

        public override void Tick(float deltaTime) => s_journal.Add("Quick Tick" + Seconds(deltaTime));

        public override void LateTick(float deltaTime) => s_journal.Add("Quick LateTick" + Seconds(deltaTime));

        public override void FixedTick(float deltaTime) => s_journal.Add("Quick FixedTick" + Seconds(deltaTime));
    }

    private class Base : Module<Base>
    {
    }

    /// <summary>
    /// Inherits Module&lt;Base&gt; through Base, so its own type is Derived while the name in the
    /// log is "Base".
    /// </summary>
    private sealed class Derived : Base
    {
    }

    // Frame times vary; only the explicit values of the direct tick calls are written.
    private static string Seconds(float deltaTime) => deltaTime is 0.25f or 0.5f or 0.75f ? " " + deltaTime.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
}
