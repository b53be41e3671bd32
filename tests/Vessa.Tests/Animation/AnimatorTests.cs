/*
 * Checks the sprite animator by stepping the engine in fixed 0.05 s frames and comparing short
 * text lines with expected ones. MakeStaff builds an object whose animator runs the graph from
 * Controller and shows its sprites on a child's renderer; Describe turns state, normalised time,
 * sprite and fade into the text. Clips run at 10 frames a second, so the expected fractions can be
 * worked out by hand. The last test doesn't step at all: it checks that bad graphs are refused on
 * construction.
 */
using Vessa;
using Vessa.Tests.Support;

namespace Vessa.Tests.Animation;

public sealed class AnimatorTests : EngineTest
{
    /// <summary>
    /// Half of a clip frame at 10 frames a second, so at normal speed run (0.4 s) gains 0.125 of
    /// normalised time per step, work (0.2 s) 0.25 and sit (0.1 s) 0.5.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly Texture2D _sheet = new(8, 8, "sheet");
    private readonly Dictionary<string, Sprite> _sprites = [];
    private readonly List<string> _warnings = [];

    /// <summary>
    /// Logged is static and outlives a test, so Dispose has to take the handler off again, or this
    /// instance would go on collecting later warnings.
    /// </summary>
    public AnimatorTests() => EngineConsole.Logged += OnLogged;

    public override void Dispose()
    {
        EngineConsole.Logged -= OnLogged;
        base.Dispose();
    }

    private void OnLogged(ConsoleChannel channel, string text)
    {
        if (channel == ConsoleChannel.Warning)
            _warnings.Add(text);
    }

    /// <summary>
    /// Keeps one sprite per name, made on first use. They share sheet and rectangle, so the name
    /// that Describe prints is what tells them apart.
    /// </summary>
    private Sprite S(string name) =>
        _sprites.TryGetValue(name, out var s) ? s : _sprites[name] = new Sprite(_sheet, new Rect(0, 0, 1, 1), new(0.5f, 0.5f), name: name);

    private AnimationClip Clip(string name, int frames, bool loop = true) =>
        new(name, Enumerable.Range(0, frames).Select(i => S($"{name}{i}")), frameRate: 10f, loop: loop);

    /// <summary>run: 4 frames looping (0.4 s); work_start: 2 frames once (0.2 s), then work; sit: 1 frame; cut from anywhere while "Cut" is set; fast when "Speed" is above 1.5.</summary>
    private AnimatorController Controller() => new(
        [
            new AnimatorState("run", Clip("run", 4)),
            new AnimatorState("work_start", Clip("work_start", 2, loop: false)),
            new AnimatorState("work", Clip("work", 2)),
            new AnimatorState("sit", Clip("sit", 1)),
            new AnimatorState("cut", Clip("cut", 2, loop: false)),
            new AnimatorState("fast", Clip("fast", 2), Speed: 2f),
        ],
        bools: new Dictionary<string, bool> { ["Cut"] = false },
        floats: new Dictionary<string, float> { ["Speed"] = 1f },
        transitions:
        [
            new AnimatorTransition("work_start", "work", [], ExitTime: 1f),
            new AnimatorTransition(AnimatorTransition.AnyState, "cut", [new AnimatorCondition("Cut", Is: true)]),
            new AnimatorTransition("run", "fast", [new AnimatorCondition("Speed", Above: 1.5f)], Duration: 0.5f),
        ]);

    /// <summary>
    /// The renderer sits on the child, so the animator has to find it below its own object.
    /// Controller names no default state, and play begins in run, the first listed.
    /// </summary>
    private (Animator Animator, SpriteRenderer Body) MakeStaff()
    {
        var staff = new SceneObject("staff");
        var model = new SceneObject("model");
        model.Transform.SetParent(staff.Transform, false);
        var body = model.AddComponent<SpriteRenderer>();
        var animator = staff.AddComponent<Animator>();
        animator.controller = Controller();
        return (animator, body);
    }

    /// <summary>
    /// Rounding hides the float error that builds up from adding 0.05 repeatedly, and invariant
    /// formatting keeps the decimal point whatever the machine's culture.
    /// </summary>
    private static string Describe(Animator a, SpriteRenderer body)
    {
        var current = a.GetCurrentAnimatorStateInfo(0);
        var text = FormattableString.Invariant($"{current.Name} {MathF.Round(current.NormalizedTime, 3)} shows {body.sprite?.Name}");
        if (a.IsInTransition(0))
        {
            var next = a.GetNextAnimatorStateInfo(0);
            text += FormattableString.Invariant($" fading to {next.Name} {MathF.Round(next.NormalizedTime, 3)}");
        }
        return text;
    }

    [Fact]
    public void Play_cross_fade_and_time_over_frames()
    {
        // The rows are one continuous run on a single animator, so inserting or reordering rows
        // changes later expectations. Zero frames shows what a call does before time moves on.
        // Normalised time isn't wrapped when a clip loops: eight steps of 0.125 give run 1, while
        // the sprite is back at run0.
        var (a, body) = MakeStaff();
        (Action Act, int Frames, string Expected)[] rows =
        [
            (() => { }, 1, "run 0.125 shows run0"),
            (() => { }, 1, "run 0.25 shows run1"),
            (() => { }, 6, "run 1 shows run0"),
            // Play starts over even when the state is already current, and shows its first frame at once.
            (() => a.Play("run"), 0, "run 0 shows run0"),
            (() => a.Play("run", 0, 0.5f), 0, "run 0.5 shows run2"),
            (() => a.Play("work_start"), 0, "work_start 0 shows work_start0"),
            (() => { }, 3, "work_start 0.75 shows work_start1"),
            // Once played through, the exit-time transition moves on to work.
            (() => { }, 1, "work 0 shows work0"),
            (() => a.Play("sit"), 0, "sit 0 shows sit0"),
            // A fade of half of run's 0.4 s: sit stays current by name until it ends; run's frames show from the start.
            (() => a.CrossFade("run", 0.5f), 0, "sit 0 shows sit0 fading to run 0"),
            (() => { }, 1, "sit 0.5 shows run0 fading to run 0.125"),
            (() => { }, 2, "sit 1.5 shows run1 fading to run 0.375"),
            (() => { }, 1, "run 0.5 shows run2"),
            (() => a.CrossFade("sit", 0f), 0, "sit 0 shows sit0"),
            (() => a.CrossFade("work", 0.5f, 0, 0.5f), 1, "sit 0.5 shows work1 fading to work 0.75"),
            (() => a.Play("nope"), 1, "work 1 shows work0"),
        ];

        var actual = new List<string>();
        foreach (var (act, frames, _) in rows)
        {
            act();
            // The fade from sit to run takes 0.5 x 0.4 s = 0.2 s, or four steps: run is at 0.375
            // after three and takes over at 0.5. The fade into work starts at 0.5 and takes two
            // steps, the second of them in the row that asks for an unknown state.
            Host.Step(frames, Frame);
            actual.Add(Describe(a, body));
        }

        Assert.Equal(rows.Select(r => r.Expected), actual);
        Assert.Equal(["Animator.Play on 'staff': the controller has no state 'nope'."], _warnings);
    }

    [Fact]
    public void Parameters_drive_the_controllers_transitions()
    {
        var (a, body) = MakeStaff();
        Host.Step(1, Frame);

        Assert.False(a.GetBool("Cut"));
        Assert.Equal(1f, a.GetFloat("Speed"));
        a.SetFloat("Speed", 1.5f);
        Host.Step(1, Frame);
        Assert.Equal("run", a.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(a.IsInTransition(0));

        // Above 1.5: a fade of half of fast's 0.2 s (0.1 s), fast playing at twice its clip's pace.
        a.SetFloat("Speed", 1.6f);
        Host.Step(1, Frame);
        // Time moves before the transition is tested: run goes from 0.25 to 0.375 and fast enters
        // at 0 within the same step. The incoming state already supplies the sprite.
        Assert.Equal("run 0.375 shows fast0 fading to fast 0", Describe(a, body));
        Host.Step(1, Frame);
        // At speed 2 a step covers 0.1 s of the 0.2 s clip, so fast gains 0.5 each time and is at
        // 1 when the fade ends.
        Assert.Equal("run 0.5 shows fast1 fading to fast 0.5", Describe(a, body));
        Host.Step(1, Frame);
        Assert.Equal("fast 1 shows fast0", Describe(a, body));

        a.SetBool("Cut", true);
        Host.Step(1, Frame);
        Assert.Equal("cut 0 shows cut0", Describe(a, body));
        // Ten steps are 0.5 s, or 2.5 lengths of the 0.2 s clip. Cut is still set, so re-entering
        // the state would have restarted its time.
        Host.Step(10, Frame);
        // From any state, but not back into itself: cut plays through and holds its last frame.
        Assert.Equal("cut 2.5 shows cut1", Describe(a, body));
        Assert.True(a.GetBool("Cut"));
    }

    [Fact]
    public void Parameters_the_controller_lacks_are_reported_and_read_as_unset()
    {
        var (a, _) = MakeStaff();

        a.SetBool("Open", true);
        // Cut exists, but as a bool: the type counts as well as the name, so the float setter
        // warns and the getter gives 0.
        a.SetFloat("Cut", 3f);

        Assert.False(a.GetBool("Open"));
        Assert.Equal(0f, a.GetFloat("Cut"));
        Assert.Equal(
            ["Animator on 'staff': the controller has no bool parameter 'Open'.", "Animator on 'staff': the controller has no float parameter 'Cut'."],
            _warnings);
    }

    [Fact]
    public void A_stopped_or_disabled_animator_stands_still_and_a_new_controller_starts_over()
    {
        var (a, body) = MakeStaff();
        Host.Step(2, Frame);
        a.speed = 0f;
        Host.Step(3, Frame);
        Assert.Equal("run 0.25 shows run1", Describe(a, body));

        a.speed = 2f;
        a.Enabled = false;
        Host.Step(3, Frame);
        Assert.Equal("run 0.25 shows run1", Describe(a, body));
        a.Enabled = true;
        // One step at speed 2 adds 0.1 / 0.4 = 0.25. Time spent disabled isn't caught up, or run
        // would now be at 1.25.
        Host.Step(1, Frame);
        Assert.Equal("run 0.5 shows run2", Describe(a, body));

        a.SetBool("Cut", true);
        a.controller = Controller();
        Assert.False(a.GetBool("Cut"));
        Assert.Equal("run 0 shows run0", Describe(a, body));
        a.controller = null;
        Assert.Equal(default, a.GetCurrentAnimatorStateInfo(0));
        a.Play("run");
        Assert.False(a.HasState(0, "run"));
    }

    [Fact]
    public void Controllers_refuse_what_could_not_play()
    {
        AnimatorState run = new("run", Clip("run", 1));
        (Func<AnimatorController> Make, string Message)[] rows =
        [
            (() => new([run, run]), "Two states are named 'run'."),
            (() => new([run], "walk"), "The default state 'walk' is not one of the states."),
            (() => new([run], transitions: [new AnimatorTransition("run", "walk", [], 1f)]), "leads to 'walk', which is no state"),
            (() => new([run], transitions: [new AnimatorTransition("walk", "run", [], 1f)]), "starts from 'walk', which is no state"),
            (() => new([run], transitions: [new AnimatorTransition("*", "run", [])]), "needs a condition or an exit time"),
            (() => new([run], transitions: [new AnimatorTransition("*", "run", [new AnimatorCondition("Cut", Is: true)])]), "tests 'Cut', which is no parameter"),
            (() => new([run], bools: new Dictionary<string, bool> { ["Cut"] = false }, transitions: [new AnimatorTransition("*", "run", [new AnimatorCondition("Cut", Above: 1f)])]), "doesn't fit a bool"),
            (() => new([run], floats: new Dictionary<string, float> { ["Speed"] = 0f }, transitions: [new AnimatorTransition("*", "run", [new AnimatorCondition("Speed")])]), "doesn't fit a float"),
        ];
        // Rows hold delegates so that the constructor runs inside Assert.Throws. That accepts
        // ArgumentException itself but no subclass, which is why the frame rate check stands apart
        // below.
        foreach (var (make, message) in rows)
            Assert.Contains(message, Assert.Throws<ArgumentException>(make).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", [], frameRate: 0f));
    }
}
