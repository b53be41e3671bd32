/*
 * Tests animator files from JSON to moving picture. Package builds an in-memory package whose
 * template refers to an animator file, which in turn refers to sprites in an atlas and to a single
 * image; loading the template must pull in the whole chain. The first test then steps the host and
 * checks which state and sprite show, the second breaks one link, and the last gives
 * AnimatorControllerFile.Parse bad JSON without any package.
 */
using Vessa;
using Vessa.Tests.Assets;
using static Vessa.Tests.Assets.TestFiles;

namespace Vessa.Tests.Animation;

/// <summary>Animator files in a package: their frames load as sprites, and a template's animator plays them.</summary>
public sealed class AnimatorAssetTests : AssetTest
{
    private const string Sheet = "Assets/Art/staff.png";
    private const string Atlas = "Assets/Art/staff.spriteatlas";
    private const string Single = "Assets/Art/sit.png";
    private const string Controller = "Assets/Art/Staff.animator";
    private const string Staff = "Assets/Actor/Orlets/P_staff_001.orlet";

    /// <summary>
    /// The 8 × 4 sheet is cut into four sprites of 2 × 4. Art and actors lie in different bundles,
    /// so loading the template has to reach across them. The Animator sits on the root and the
    /// SpriteRenderer on its child "model", so the animator has to find its renderer below itself.
    /// Only the animator file varies between tests.
    /// </summary>
    private static TestPackage Package(string animator) => new TestPackage()
        .Add(Sheet, Png(8, 4), "art.bundle")
        .Add(Single, Png(2, 2), "art.bundle")
        .Add(Atlas, Utf8($$"""
            { "texture": { "asset": "{{Sheet}}" },
              "sprites": [ { "name": "run_0", "rect": [0, 0, 2, 4] }, { "name": "run_1", "rect": [2, 0, 2, 4] },
                           { "name": "work_start_0", "rect": [4, 0, 2, 4] }, { "name": "work_start_1", "rect": [6, 0, 2, 4] } ] }
            """), "art.bundle")
        .Add(Controller, Utf8(animator), "actor.bundle")
        .Add(Staff, Utf8($$"""
            { "name": "Staff", "layer": "character",
              "components": [ { "type": "Vessa.Animator", "fields": { "controller": { "asset": "{{Controller}}" } } } ],
              "children": [ { "name": "model", "components": [ { "type": "Vessa.SpriteRenderer", "fields": { "sortingOrder": 5 } } ] } ] }
            """), "actor.bundle");

    /// <summary>
    /// States that give no frameRate take the file's 10, and "run", which names no loop, repeats.
    /// An atlas sprite is addressed as the atlas path with the sprite's name in brackets. The
    /// transition from "*" can start in any state and needs both of its conditions; the starting
    /// values of Cut and Speed meet neither.
    /// </summary>
    private const string StaffAnimator = $$"""
        { "frameRate": 10, "defaultState": "run",
          "parameters": { "Cut": false, "Speed": 1 },
          "states": [
            { "name": "run_start", "frames": [ { "asset": "{{Atlas}}[run_0]" } ], "loop": false },
            { "name": "run", "frames": [ { "asset": "{{Atlas}}[run_0]" }, { "asset": "{{Atlas}}[run_1]" } ] },
            { "name": "work_start", "frames": [ { "asset": "{{Atlas}}[work_start_0]" }, { "asset": "{{Atlas}}[work_start_1]" } ], "frameRate": 5, "loop": false, "speed": 2 },
            { "name": "sit", "frames": [ { "asset": "{{Single}}" } ] }
          ],
          "transitions": [
            { "from": "run_start", "to": "run", "exitTime": 1 },
            { "from": "*", "to": "sit", "when": [ { "parameter": "Cut", "is": true }, { "parameter": "Speed", "below": 0.5 } ], "duration": 0.5 }
          ] }
        """;

    [Fact]
    public void A_template_copy_plays_the_states_of_its_animator_file()
    {
        Start(Package(StaffAnimator));
        var handle = AssetSystem.InstantiateAsync(Staff);
        Assert.True(StepUntilDone(handle));
        // A handle can be done because it failed, so failures are checked before the result is
        // used.
        Assert.Empty(Failures);
        var staff = handle.Result!;
        var animator = staff.GetComponent<Animator>()!;
        var body = staff.Find("model")!.GetComponent<SpriteRenderer>()!;

        var controller = animator.controller!;
        Assert.Equal(Controller, controller.AssetKey);
        Assert.Equal(["run_start", "run", "work_start", "sit"], controller.States.Select(s => s.Name));
        var workStart = controller.GetState("work_start")!;
        // Two frames at 5 per second last 0.4 s; the state's speed of 2 is kept apart and does not
        // shorten the clip.
        Assert.Equal((5f, false, 2f, 0.4f), (workStart.Clip.FrameRate, workStart.Clip.Loop, workStart.Speed, workStart.Clip.Length));
        Assert.Equal(10f, controller.GetState("run")!.Clip.FrameRate);
        Assert.Equal($"{Atlas}[work_start_1]", workStart.Clip.Frames[1]!.AssetKey);
        Assert.Equal(Single, controller.GetState("sit")!.Clip.Frames[0]!.AssetKey);

        animator.Play("work_start");
        // Play shows the first frame at once, before the host steps.
        Assert.Equal("work_start_0", body.sprite!.Name);
        Host.Step(1, 0.1f);
        // Twice the clip's pace: 0.2 s of its 0.4 s.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal("work_start_1", body.sprite!.Name);

        animator.Play("run_start");
        // One frame at 10 per second lasts 0.1 s, so this step reaches exit time 1 and the state
        // moves on to "run".
        Host.Step(1, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("run"));

        animator.SetBool("Cut", true);
        // 0.2 is below the limit of 0.5; Cut alone would not start the transition.
        animator.SetFloat("Speed", 0.2f);
        Host.Step(1, 0.02f);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("sit"));
        // The change is over after 0.06 s more, so the duration of 0.5 in the file can't be
        // counted in seconds.
        Host.Step(3, 0.02f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("sit"));
        Assert.Equal("sit", body.sprite!.Name);
    }

    [Fact]
    public void A_frame_the_package_lacks_fails_the_load_naming_it()
    {
        // Only the animator's reference changes; the atlas still holds run_1 and has no run_9.
        Start(Package(StaffAnimator.Replace("[run_1]", "[run_9]")));

        var handle = AssetSystem.LoadAssetAsync<AnimatorController>(Controller);
        Assert.True(StepUntilDone(handle));

        Assert.Equal(AssetStatus.Failed, handle.Status);
        // The load does not throw here: the handle ends as Failed and carries the error, which
        // must name the missing sprite.
        Assert.Contains("has no sprite 'run_9'", handle.Error!.Message);
    }

    [Theory]
    [InlineData("[]", "expected an animator as a JSON object")]
    [InlineData("""{ "states": [] }""", "states: expected a list of one or more states")]
    [InlineData("""{ "state": [] }""", "state: unknown key")]
    [InlineData("""{ "states": [ { "frames": [ { "asset": "Assets/a.png" } ] } ] }""", "states[0].name: every state needs a name")]
    [InlineData("""{ "states": [ { "name": "a", "frames": [] } ] }""", "states[0].frames: expected a list of one or more sprites")]
    [InlineData("""{ "states": [ { "name": "a", "frames": [ "Assets/a.png" ] } ] }""", "states[0].frames[0]: expected an asset key")]
    [InlineData("""{ "states": [ { "name": "a", "frames": [ { "asset": "Assets/a.png" } ], "frameRate": 0 } ] }""", "states[0].frameRate: must be positive")]
    [InlineData("""{ "states": [ { "name": "a", "frames": [ { "asset": "Assets/a.png" } ], "loop": 1 } ] }""", "states[0].loop: expected true or false")]
    [InlineData("""{ "parameters": { "Cut": "yes" }, "states": [ { "name": "a", "frames": [ { "asset": "Assets/a.png" } ] } ] }""", "parameters.Cut: expected true, false or a number")]
    [InlineData("""{ "defaultState": "b", "states": [ { "name": "a", "frames": [ { "asset": "Assets/a.png" } ] } ] }""", "The default state 'b' is not one of the states.")]
    [InlineData("""{ "states": [ { "name": "a", "frames": [ { "asset": "Assets/a.png" } ] } ], "transitions": [ { "from": "a", "to": "b", "exitTime": 1 } ] }""", "leads to 'b', which is no state")]
    [InlineData("""{ "states": [ { "name": "a", "frames": [ { "asset": "Assets/a.png" } ] } ], "transitions": [ { "to": "a" } ] }""", "transitions[0].from: missing")]
    [InlineData("""{ "states": [ { "name": "a", "frames": [ { "asset": "Assets/a.png" } ] } ], "transitions": [ { "from": "*", "to": "a", "when": [ { "parameter": "Cut", "is": true } ] } ] }""", "tests 'Cut', which is no parameter")]
    public void Animator_files_name_the_field_at_fault(string json, string message)
    {
        // Parse sees only the bytes, so "Assets/a.png" need not exist and each row fails on its
        // form alone.
        var error = Assert.Throws<InvalidDataException>(() => AnimatorControllerFile.Parse(Utf8(json)));
        Assert.Contains(message, error.Message);
        // ArgumentException appends "(Parameter 'x')" to its message; an error wrapped from one
        // must not pass that on to whoever edits the file.
        Assert.DoesNotContain("(Parameter", error.Message);
    }
}
