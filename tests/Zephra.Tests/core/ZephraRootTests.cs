/*
 * Checks the life of the Zephra root: its creation through Get, its single initialisation, pause
 * and resume, and the ticking of modules. StubInitializer stands in for the engine start-up and
 * holds the completion callback until a test calls Report, so the state in between can be
 * examined. It has to be assigned before Get, because the root announces itself to the initializer
 * when it is created. The last tests cover InitializationStateHelper, which gathers the states of
 * several keys and tells its waiters when all are done.
 */
using Vessa;

namespace ZephraEngine.Tests.Core;

public sealed class ZephraRootTests : EngineRootTest
{
    [Fact]
    public void The_root_sets_up_the_log_keeps_the_screen_awake_and_is_kept_alive_once()
    {
        var adopted = new List<Zephra>();
        Zephra.Initializer = new StubInitializer { Adopt = adopted.Add };

        var root = Zephra.Get();

        Assert.Equal(ELogLevel.ERROR, root.LogLevel);
        Assert.Equal(ELogLevel.ERROR, LogWrapper.LogLevel);
        Assert.Equal(LoadAssetType.AssetBundle, root.settings.assetLoadMode);
        Assert.Equal(InitializationState.Uninitialized, root.InitializationState);
        Assert.StartsWith(Path.Combine(DataFolder, "logs"), Path.GetFullPath(LogWrapper.LogFilePath!), StringComparison.Ordinal);
        Assert.True(Application.ScreenNeverSleeps);
        Assert.False(LogWrapper.InVessaEditor);
        Assert.Equal("DontDestroy", root.Transform.Parent!.Name);
        Assert.Equal([root], adopted);

        // A second component removes itself and leaves the first root in place. The step gives the
        // removal a frame to happen, and the unchanged list shows that the initializer never heard
        // of the second one.
        var second = new SceneObject("second").AddComponent<Zephra>();
        Host.Step(1);
        Assert.False(second.IsAlive);
        Assert.Same(root, Zephra.Get());
        Assert.Equal([root], adopted);
    }

    [Fact]
    public void Initialize_runs_once_a_second_call_and_its_callback_are_ignored()
    {
        var initializer = new StubInitializer();
        Zephra.Initializer = initializer;
        var root = Zephra.Get();
        var results = new List<string>();
        Action<bool> waiting = ok => results.Add("waiting " + ok);
        Zephra.onEngineInitialize += waiting;

        root.Initialize(ok => results.Add("first " + ok));
        root.Initialize(ok => results.Add("second " + ok));
        // The stub has not reported yet, so the root stays in this state, and the second call
        // neither starts the initializer again nor keeps its callback.
        Assert.Equal(InitializationState.Initializing, root.InitializationState);
        Assert.Equal(1, initializer.Starts);

        initializer.Report(true);
        // Subscribers of the event are told before the callback passed to Initialize.
        Assert.Equal(["waiting True", "first True"], results);
        Assert.Equal(InitializationState.SuccessToInitialize, root.InitializationState);

        // A call after success is dropped as well: its callback is not even told the known result,
        // so the count stays at two.
        root.Initialize(ok => results.Add("third " + ok));
        Assert.Equal(1, initializer.Starts);
        Assert.Equal(2, results.Count);
    }

    [Fact]
    public void Without_an_initializer_the_root_succeeds_at_once()
    {
        var root = Zephra.Get();
        bool? result = null;

        // With nothing to wait for, the callback runs inside this call, so the result can be read
        // on the next line.
        root.Initialize(ok => result = ok);

        Assert.True(result);
        Assert.Equal(InitializationState.SuccessToInitialize, root.InitializationState);
    }

    [Fact]
    public void A_failed_initialisation_is_reported_as_a_failure_to_everyone_waiting_and_only_once()
    {
        var initializer = new StubInitializer();
        Zephra.Initializer = initializer;
        var root = Zephra.Get();
        var results = new List<bool>();
        // The first subscriber throws on purpose. The second one and the callback passed to
        // Initialize must still be told, which makes the two false entries.
        Zephra.onEngineInitialize += _ => throw new InvalidOperationException("a waiting callback fails");
        Zephra.onEngineInitialize += results.Add;

        root.Initialize(results.Add);
        initializer.Report(false, "the asset system failed to start: no catalogue");
        // A later report of success must not overturn the failure or call anyone a second time.
        initializer.Report(true);

        Assert.Equal([false, false], results);
        Assert.Equal(InitializationState.FailureToInitialize, root.InitializationState);
        Assert.Equal("the asset system failed to start: no catalogue", root.FailureReason);
    }

    [Fact]
    public void An_initializer_that_throws_ends_the_initialisation_as_a_failure()
    {
        // The exception leaves the stub's Initialize before any callback is stored, so the root
        // itself has to turn it into a failure. Its message becomes the failure reason.
        Zephra.Initializer = new StubInitializer { Fail = new IOException("no catalogue") };
        var root = Zephra.Get();
        bool? result = null;

        root.Initialize(ok => result = ok);

        Assert.False(result);
        Assert.Equal(InitializationState.FailureToInitialize, root.InitializationState);
        Assert.Equal("no catalogue", root.FailureReason);
    }

    [Fact]
    public void Resuming_twice_sends_APPLICATION_RESTORE_twice_and_pausing_sends_nothing()
    {
        Zephra.Get();
        Host.Step(1);

        // The list is still empty after the first pause, and the two resumes account for both
        // events at the end.
        Application.SetPaused(true);
        Assert.Empty(Scripts.Events);
        Application.SetPaused(false);
        Application.SetPaused(true);
        Application.SetPaused(false);

        Assert.Equal(["APPLICATION_RESTORE", "APPLICATION_RESTORE"], Scripts.Events);
    }

    [Fact]
    public void The_root_ticks_the_modules_each_frame_unless_switched_off()
    {
        var module = new Counting { EnableTick = true, EnableLateTick = true };
        ModuleManager.InstallModule(module);
        var root = Zephra.Get();
        ModuleManager.OnAllModulesCreated(root, null);
        Host.Step(3);
        Assert.Equal((3, 3), (module.Ticks, module.LateTicks));

        // Three frames with both ticks give (3, 3). Two frames without Update raise only the late
        // count to 5, and the last frame with both switched off adds nothing.
        root.DisableUpdate = true;
        Host.Step(2);
        root.DisableLateUpdate = true;
        Host.Step(1);

        Assert.Equal((3, 5), (module.Ticks, module.LateTicks));
    }

    [Fact]
    public void InitializationStateHelper_on_an_empty_list_is_all_done_with_nothing_done()
    {
        var empty = InitializationStateHelper.Create([]);
        // The default value has not been through Create, and its queries must still answer like
        // those of an empty list instead of throwing.
        InitializationStateHelper never = default;

        Assert.True(empty.IsAllDone());
        Assert.False(empty.ExistDone());
        Assert.True(empty.IsAll(InitializationState.FailureToInitialize));
        Assert.True(never.IsAllDone());
        Assert.False(never.ExistDone());
    }

    [Fact]
    public void InitializationStateHelper_tells_its_waiters_once_when_the_last_key_is_done()
    {
        var helper = InitializationStateHelper.Create(["assets", "scripts"], InitializationState.Initializing);
        var told = new List<string>();
        // A waiter that throws must not keep the next one from being told.
        helper.allDoneEvent += _ => throw new InvalidOperationException("a waiter fails");
        helper.allDoneEvent += states => told.Add(string.Join(",", states.Select(s => s.Key + "=" + (int)s.Value)));

        helper.Set("assets", true);
        Assert.Empty(told);
        Assert.True(helper.ExistDone());
        // A key can join after creation and then counts like the others, so finishing "scripts"
        // below is not yet the end.
        helper.Set("net", InitializationState.Initializing);
        // A failure counts as done too; it is stored as 3, while success is 2.
        helper.Set("scripts", false);
        Assert.Empty(told);

        helper.Set("net", InitializationState.SuccessToInitialize);
        // Setting a finished key again must not tell the waiters a second time. The text below
        // lists the keys in the order in which they were added.
        helper.Set("net", InitializationState.SuccessToInitialize);

        Assert.Equal(["assets=2,scripts=3,net=2"], told);
        Assert.True(helper.IsAllDone());
        Assert.False(helper.IsAll(InitializationState.SuccessToInitialize));
    }

    private sealed class StubInitializer : IEngineInitializer
    {
        private Action<bool, string?>? _onDone;

        public Action<Zephra>? Adopt { get; init; }

        public Exception? Fail { get; init; }

        public int Starts { get; private set; }

        public void OnRootCreated(Zephra root) => Adopt?.Invoke(root);

        public void Initialize(Action<bool, string?> onDone)
        {
            // The start is counted before the failure is thrown, so a failed attempt counts as
            // well.
            Starts++;
            if (Fail is not null)
                throw Fail;
            _onDone = onDone;
        }

        /// <summary>
        /// A test must have called Initialize on the root first, since the callback is null until
        /// then.
        /// </summary>
        public void Report(bool result, string? reason = null) => _onDone!(result, reason);
    }

    private sealed class Counting : Module<Counting>
    {
        public int Ticks { get; private set; }

        public int LateTicks { get; private set; }

        public override void Tick(float deltaTime) => Ticks++;

        public override void LateTick(float deltaTime) => LateTicks++;
    }
}
