/*
 * Plays the sample game's story window headlessly, once step by step from C# and once through the
 * sample's own story.lua. Both tests drive the same kind of game through _game: the first presses,
 * swipes and waits with GameDriver, the second hands its Flow to FlowScript and checks the printed
 * result. xUnit builds a new instance of the class for each test, so each gets its own game and
 * Dispose ends it. Within the first test the steps depend on each other, since every press moves
 * the story on from where the last one left it.
 */
using System.Numerics;
using AVG;
using Vessa;
using Vessa.UI;
using Zephra.EndToEnd.Tests.Support;
using Zephra.Testing;
using ZephraEngine;

namespace Zephra.EndToEnd.Tests;

/// <summary>From home into the story: hidden words revealed one by one, the tutorial pointer, the floor swiped open, and home again.</summary>
public sealed class StoryWindowTests : IDisposable
{
    private const string Story = "StoryWindow";
    /// <summary>
    /// Four no-break spaces take the place of one hidden character, so a hidden word of two
    /// characters shows as eight.
    /// </summary>
    private const string Space = "\u00A0\u00A0\u00A0\u00A0";
    private readonly GameDriver _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_player_reads_the_story_revealing_its_words_follows_the_pointer_cuts_the_floor_and_goes_home()
    {
        _game.BootToHome();

        _game.Press("MainWindow", "StoryButton");
        _game.WaitForWindow(Story);
        _game.WaitFor("home to close", () => !WindowManager.Get().IsOpen("MainWindow"));

        // The first line with both its words hidden, each hidden character behind a blot of its own.
        var line = _game.Part<TextBlocking>(Story, "Panel/Background/Story/Line");
        var label = line.m_text!;
        // Two hidden words of two characters each need 2 + 2 = 4 blots.
        _game.WaitFor("the blots to be placed", () => Blots(line) == 4);
        Assert.Equal("旧电梯" + Repeat(2) + "地升到" + Repeat(2) + "。", label.text);

        // The pointer slides from its place towards the reveal button, over and over.
        var pointer = _game.Part<RookiePointTo>(Story, "Panel/Background/Guide");
        var hand = pointer.hand!;
        // Taken before the hand is waited for, as the later check needs the starting place to
        // recognise the loop.
        var start = hand.LocalPosition;
        _game.WaitFor("the hand to reach the button", () => Vector3.Distance(hand.LocalPosition, pointer.targetPos) < 2f, 3f);
        Assert.True(hand.LocalScale.X < 0f, "the hand shows mirrored");
        _game.WaitFor("the hand to start over", () => Vector3.Distance(hand.LocalPosition, start) < 2f, 3f);

        Reveal();
        Assert.Equal("旧电梯嗡嗡地升到" + Repeat(2) + "。", label.text);
        // One press uncovers a whole word, so two blots go at once and 4 becomes 2.
        _game.WaitFor("one blot less", () => Blots(line) == 2);
        Reveal();
        Assert.Equal("旧电梯嗡嗡地升到七楼。", label.text);
        Assert.Equal(0, Blots(line));
        Assert.Contains("隐藏 hidden 0", _game.Flow.TextOf(Story + "/Panel/Background/Story/Progress"));

        // With nothing left hidden, the same button brings the next line, its words covered again:
        // "old lift" counts 8 characters with its space, "seven" 5.
        Reveal();
        Assert.Equal("The " + Repeat(8) + " hums up to floor " + Repeat(5) + ".", label.text);
        Reveal();
        Reveal();
        Assert.Equal("The old lift hums up to floor seven.", label.text);
        Reveal();
        Reveal();
        // Two presses after the finished English line the floor must still be hidden; only the
        // third, which completes the text, may bring it.
        Assert.False(IsShown("Panel/Background/Floor"));
        Reveal();

        // The last word read: the floor comes and the pointer shows the swipe on it.
        Assert.Equal("The note says: swipe the floor.", label.text);
        Assert.True(IsShown("Panel/Background/Floor"));
        Assert.False(IsShown("Panel/Background/NextButton"));
        Assert.Equal(new Vector3(0f, -330f, 0f), pointer.targetPos);
        var swipe = _game.Part<UnlockFloorEffect>(Story, "Panel/Background/Floor/Swipe");
        var area = swipe.SceneObject.RectTransform!;

        // Too soon: a swipe in its first 2 seconds does nothing, nor does a short one later.
        _game.Swipe(area, new Vector2(0f, -150f));
        _game.Host.Step(130);
        Assert.True(swipe.canCut);
        // The waiting time is over by now, so only the length, 15 pixels against the 150 that cut
        // below, can be what rejects this swipe.
        _game.Swipe(area, new Vector2(0f, -15f));
        Assert.True(swipe.canCut);
        Assert.True(IsShown("Panel/Background/Floor"));

        _game.Swipe(area, new Vector2(0f, -150f));
        Assert.False(swipe.canCut);
        Assert.True(swipe.beginAni!.GetBool("Cut"));
        _game.WaitFor("the floor to open", () => !IsShown("Panel/Background/Floor") && IsShown("Panel/Background/Done"), 4f);
        Assert.False(IsShown("Panel/Background/Guide"));
        // The spinner beside the line turns.
        var spinner = _game.Part<SelfRotateScript>(Story, "Panel/Background/Done/Spinner").Transform;
        var turned = spinner.Rotation;
        _game.Flow.RunFrames(10);
        Assert.NotEqual(turned, spinner.Rotation);

        _game.Press(Story, "Panel/Background/Up/BackButton");
        _game.WaitForWindow("MainWindow");
        // Home can be open while the story is still closing, so its end is waited for separately.
        _game.WaitFor("the story to close", () => !WindowManager.Get().IsOpen(Story));
        // Checked last because the log holds every line since boot, which lets one look cover the
        // whole run.
        Assert.DoesNotContain(_game.Log, l => l.Contains("[LuaWindow]", StringComparison.Ordinal) || l.Contains("[TextBlocking]", StringComparison.Ordinal)
            || l.Contains("[TextConverter]", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sample_s_story_script_swipes_the_floor_open_and_passes()
    {
        var output = new StringWriter();

        var code = FlowScript.Run(Path.Combine(GameDriver.SampleSource, "tests", "story.lua"), _game.Flow, output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The script's output is the failure message, so a failing step can be read from the test
        // result.
        Assert.True(code == FlowScript.Passed, output.ToString());
        // The step number and the total below are tied to story.lua: adding or removing a step
        // there means changing them here.
        Assert.Contains(lines, l => l.StartsWith("ok 29 - swipe StoryWindow/Panel/Background/Floor/Swipe by (0, -160)", StringComparison.Ordinal));
        Assert.Equal("passed: 34 steps", lines[^1].TrimEnd('\r'));
    }

    private void Reveal() => _game.Press(Story, "Panel/Background/NextButton");

    /// <summary>
    /// A path that isn't found counts as not shown, as does an object under an inactive parent.
    /// </summary>
    private bool IsShown(string path) => _game.FindWindow(Story).Find(path) is { ActiveInHierarchy: true };

    /// <summary>Blots in use: the placed images, not the ones parked out of sight.</summary>
    private static int Blots(TextBlocking line) =>
        line.CachedImages.Count(i => i.ActiveInHierarchy && i.Transform.LocalPosition.X < 5000f);

    private static string Repeat(int characters) => string.Concat(Enumerable.Repeat(Space, characters));
}
