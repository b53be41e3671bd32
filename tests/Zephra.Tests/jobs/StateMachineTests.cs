/*
 * Tests event handling, nesting and deferred events on a small state machine. Recorder starts in
 * the composite state A, whose inner state starts as C; the events X and Y move it on to B or D,
 * and Z has no transition. States write to the Journal of their machine as they enter and leave,
 * so a test compares exact sequences, often clearing the journal first to drop the entries from
 * instantiation. Deferred events need a GameStateMachineTimer on a scene object, and Host.Step
 * moves its time forward.
 */
using Vessa;
using Vessa.Tests.Support;
using ZephraEngine;
using ZephraEngine.StateMachineSamples;

namespace Zephra.Tests.Jobs;

public sealed class StateMachineTests : EngineTest
{
    private readonly Recorder _machine = new();

    [Fact]
    public void Events_before_instantiation_find_no_state_and_a_second_instantiation_is_ignored()
    {
        Assert.Equal(StateCode.Uninitialized, _machine.ProcessEvent<X>());

        _machine.Instantiate(null);
        _machine.Instantiate(null);

        Assert.True(_machine.HasInitialized);
        // The outer state is entered before its inner one. Had the second Instantiate taken
        // effect, the pair would appear twice.
        Assert.Equal(["enter A", "enter C"], _machine.Journal);
    }

    [Fact]
    public void The_outer_transition_wins_and_the_inner_state_never_sees_the_event()
    {
        _machine.Instantiate(null);
        _machine.Journal.Clear();

        // Both A and its inner C have a transition on X. The outer one is looked up first, so the
        // machine goes to B and "enter D" never appears. Leaving runs from the inner state
        // outwards.
        var code = _machine.ProcessEvent<X>();

        Assert.Equal(StateCode.SwitchState, code);
        Assert.Equal(["leave C", "leave A", "enter B"], _machine.Journal);
        Assert.True(_machine.IsState<B>());
        Assert.False(_machine.IsState<A>());
    }

    [Fact]
    public void An_inner_transition_switches_the_inner_state_and_updates_the_composite()
    {
        _machine.Instantiate(null);
        _machine.Journal.Clear();

        // A has no transition on Y, so the event goes inwards to C, which switches to D.
        // Afterwards A gets OnStateUpdate with the same event; A itself is neither left nor
        // entered.
        var code = _machine.ProcessEvent<Y>();

        Assert.Equal(StateCode.SwitchState, code);
        Assert.Equal(["leave C", "enter D", "update A Y"], _machine.Journal);
        Assert.True(_machine.IsState<A>());
        Assert.True(_machine.IsState<D>());
        Assert.False(_machine.IsState<C>());
    }

    [Fact]
    public void An_event_without_transition_is_passed_inwards_and_succeeds()
    {
        _machine.Instantiate(null);
        _machine.Journal.Clear();

        Assert.Equal(StateCode.Success, _machine.ProcessEvent<Z>());
        // OnStateUpdate follows only a switch of the inner state, so an event that nobody reacts
        // to leaves no "update A Z".
        Assert.Empty(_machine.Journal);
        Assert.True(_machine.IsState<C>());
    }

    [Fact]
    public void A_transition_to_its_own_type_leaves_and_enters_a_fresh_state()
    {
        _machine.Instantiate(null);
        _machine.ProcessEvent<X>();
        // The counter is static and other tests create B too, so only the difference can be
        // checked.
        var before = B.Made;
        _machine.Journal.Clear();

        // B has a transition to its own type. It is not treated as a no-op: the old instance is
        // left and a new one built, raising Made by 1.
        Assert.Equal(StateCode.SwitchState, _machine.ProcessEvent<X>());

        Assert.Equal(["leave B", "enter B"], _machine.Journal);
        Assert.Equal(before + 1, B.Made);
    }

    [Fact]
    public void Termination_leaves_from_the_inside_out_and_a_new_instantiation_starts_afresh()
    {
        _machine.Instantiate(null);
        // Moves the inner state from C to D, so the journal can show that termination leaves the
        // current inner state and not the initial one.
        _machine.ProcessEvent<Y>();
        _machine.Journal.Clear();

        _machine.Terminate();

        Assert.Equal(["leave D", "leave A"], _machine.Journal);
        Assert.False(_machine.HasInitialized);
        Assert.Equal(StateCode.Uninitialized, _machine.ProcessEvent<X>());

        _machine.Journal.Clear();
        _machine.Instantiate(null);
        // The inner state is C again: the move to D made before termination is not remembered.
        Assert.Equal(["enter A", "enter C"], _machine.Journal);
    }

    [Fact]
    public void States_know_their_machine_and_owner()
    {
        var owner = new Owner();
        _machine.Instantiate(owner);

        Assert.Same(owner, _machine.Context<Owner>());
        var a = _machine.Outer!;
        Assert.Same(_machine, a.Machine);
        Assert.Same(_machine, a.Context<Recorder>());
        // Context is one level up: the machine for an outer state, the enclosing composite for an
        // inner one. Machine is the same at both levels.
        Assert.Same(a, a.InnerState!.Context<A>());
        Assert.Same(_machine, a.InnerState.Machine);
        // Asking for a context of the wrong type throws instead of returning null.
        Assert.Throws<InvalidCastException>(() => a.Context<Owner>());
    }

    [Fact]
    public void The_first_of_two_transitions_for_one_name_wins_and_names_match_exactly()
    {
        var group = new TransitionGroup();
        // Held in a variable so that Assert.Same can tell which of the two reactions was found.
        Reaction<State> first = () => new B();
        group.AddTransition("X", first);
        group.AddTransition("X", () => new D());

        Assert.Same(first, group.Find("X"));
        Assert.Equal(0, group.FindIndex("X"));
        // Lookup is case-sensitive, and a missing name gives -1 here and null from Find.
        Assert.Equal(-1, group.FindIndex("x"));
        Assert.False(group.Contains("Y"));
        Assert.Null(group.Find("Y"));
        group.Clear();
        Assert.False(group.Contains("X"));
    }

    /// <summary>
    /// Uninitialized itself is the boundary and already counts as a failure, and each code is
    /// exactly one of the two.
    /// </summary>
    [Theory]
    [InlineData(StateCode.UpdateState, true, false)]
    [InlineData(StateCode.SwitchState, true, false)]
    [InlineData(StateCode.Success, true, false)]
    [InlineData(StateCode.Uninitialized, false, true)]
    [InlineData(StateCode.Failure, false, true)]
    public void Codes_below_uninitialised_are_successes(StateCode code, bool success, bool failure)
    {
        Assert.Equal(success, StateCodeHelper.IsSuccess(code));
        Assert.Equal(failure, StateCodeHelper.IsFailure(code));
        Assert.True(StateCodeHelper.Is(code, code));
    }

    [Fact]
    public void A_deferred_event_runs_at_once_for_zero_frames_and_after_the_given_frames_otherwise()
    {
        var machine = new Recorder(GameStateMachineTimer.Alloc(new SceneObject("actor")));
        machine.Instantiate(null);

        // Zero frames means the event runs inside this call, before any Host.Step.
        machine.ProcessEventDeferred<Y>(0);
        Assert.True(machine.IsState<D>());

        machine.ProcessEventDeferred<X>(2);
        // One frame of two has passed, so the machine is still in A; the second frame delivers X
        // and takes it to B.
        Host.Step(1);
        Assert.True(machine.IsState<A>());
        Host.Step(1);
        Assert.True(machine.IsState<B>());
    }

    [Fact]
    public void A_deferred_event_instance_runs_after_the_given_seconds_of_game_time()
    {
        var machine = new Recorder(GameStateMachineTimer.Alloc(new SceneObject("actor")));
        machine.Instantiate(null);

        machine.ProcessEventDeferred(new X(), 0.5f);
        // 20 frames of 0.02 make 0.4 seconds, short of the 0.5 asked for. The 6 frames after it
        // bring the total to 0.52.
        Host.Step(20, 0.02f);
        Assert.True(machine.IsState<A>());
        Host.Step(6, 0.02f);
        Assert.True(machine.IsState<B>());
    }

    [Fact]
    public void Termination_can_be_deferred_and_cleared_events_never_run()
    {
        var go = new SceneObject("actor");
        var machine = new Recorder(GameStateMachineTimer.Alloc(go));
        machine.Instantiate(null);

        machine.ProcessEventDeferred<X>(1);
        machine.ClearDeferredEvents();
        // Scheduled after the clearing, so it stays pending. The 10 frames give 0.2 seconds,
        // enough for both the 0.1 second delay and the one frame X would have needed.
        machine.TerminateDeferred(0.1f);
        Host.Step(10, 0.02f);

        Assert.False(machine.HasInitialized);
        Assert.DoesNotContain("enter B", machine.Journal);
    }

    [Fact]
    public void Removing_the_timer_cancels_what_is_pending_and_without_a_timer_nothing_is_deferred()
    {
        var go = new SceneObject("actor");
        var timer = GameStateMachineTimer.Alloc(go);
        // A second Alloc on the same object returns the timer already there, and a null object
        // yields null.
        Assert.Same(timer, GameStateMachineTimer.Alloc(go));
        Assert.Null(GameStateMachineTimer.Alloc(null));
        var machine = new Recorder(timer);
        var untimed = new Recorder();
        machine.Instantiate(null);
        untimed.Instantiate(null);

        machine.ProcessEventDeferred<X>(1);
        // Without a timer even a delay of zero frames is dropped, not run at once.
        untimed.ProcessEventDeferred<X>(0);
        // Removes only the timer component and keeps the object, which is why it is still alive
        // below.
        GameStateMachineTimer.Dealloc(go, destroyGo: false);
        Host.Step(3);

        Assert.True(machine.IsState<A>());
        Assert.True(untimed.IsState<A>());
        Assert.True(go.IsAlive);
        Assert.Null(go.GetComponent<GameStateMachineTimer>());
    }

    [Fact]
    public void The_sample_actor_reports_each_state_it_enters_and_leaves()
    {
        var lines = new List<string>();
        // A local function, so that the same handler can be removed in the finally block. The
        // event is static, and a failing assertion would otherwise leave it attached.
        void OnLine(ConsoleChannel channel, string line) => lines.Add(line);
        EngineConsole.Logged += OnLine;
        try
        {
            var actor = new SampleActorMachine();
            actor.Instantiate(null);
            actor.ProcessEvent<AttackEvent>();
            actor.ProcessEvent(IdleEvent.Default);
            actor.ProcessEvent<DieEvent>();

            Assert.True(actor.IsState<Dead>());
        }
        finally
        {
            EngineConsole.Logged -= OnLine;
        }

        // Attack and idle events swap only the inner state, so Alive is not left until the die
        // event, which leaves Idle first and then Alive.
        Assert.Equal(
            ["Alive Enter", "Idle Enter", "Idle Leave", "Attack Enter", "Attack Leave", "Idle Enter",
             "Idle Leave", "Alive Leave", "Death Enter", "Dead Enter"],
            lines);
    }

    private sealed class X : Event<X>
    {
    }

    private sealed class Y : Event<Y>
    {
    }

    private sealed class Z : Event<Z>
    {
    }

    private sealed class Owner : IStateOwner
    {
    }

    private sealed class Recorder : GameStateMachine<Recorder, A>
    {
        public Recorder(IStateMachineTimer? timer = null) : base(timer)
        {
        }

        public List<string> Journal { get; } = [];

        /// <summary>
        /// Null when the machine is in another outer state, such as B, or in none.
        /// </summary>
        public A? Outer => mOuterState as A;
    }

    private abstract class Leaf<TSelf> : State<TSelf, IStateOwner> where TSelf : Leaf<TSelf>
    {
        /// <summary>
        /// GetType gives the concrete leaf, so the journal reads "enter D" and not the name of this
        /// base class.
        /// </summary>
        public override void Enter() => Write("enter " + GetType().Name);

        public override void Leave() => Write("leave " + GetType().Name);

        /// <summary>
        /// Works only under a Recorder; in any other machine the cast throws.
        /// </summary>
        protected void Write(string line) => ((Recorder)Machine!).Journal.Add(line);
    }

    /// <summary>Composite: X switches it to B; its inner C would also switch on X, to D.</summary>
    private sealed class A : State<A, Recorder, C>
    {
        /// <summary>
        /// Transitions are added in the constructor, so each new instance has them before its first
        /// event.
        /// </summary>
        public A() => AddTransition<X, B>();

        public override void Enter() => Write("enter A");

        public override void Leave() => Write("leave A");

        public override void OnStateUpdate(Event e) => Write("update A " + e.Name);

        private void Write(string line) => ((Recorder)Machine!).Journal.Add(line);
    }

    private sealed class C : Leaf<C>
    {
        public C()
        {
            AddTransition<X, D>();
            AddTransition<Y, D>();
        }
    }

    private sealed class D : Leaf<D>
    {
    }

    private sealed class B : Leaf<B>
    {
        /// <summary>
        /// Counts the instances built over the whole test run and is never reset.
        /// </summary>
        public static int Made;

        public B()
        {
            Made++;
            AddTransition<X, B>();
        }
    }
}
