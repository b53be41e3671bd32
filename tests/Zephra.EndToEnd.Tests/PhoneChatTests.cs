/*
 * Plays the sample's phone chat twice in one game, taking the second answer at both choices and
 * then the first, and compares the whole transcript each time. The helpers read the window's state
 * afresh from its scene objects: WaitForOptions and WaitForTheEnd poll until the chat has reached
 * a known point, and only then does the test press a button or collect Lines. Pressing earlier
 * could hit a button that isn't showing yet.
 */
using Vessa;
using Vessa.UI;
using Zephra.EndToEnd.Tests.Support;

namespace Zephra.EndToEnd.Tests;

/// <summary>The phone window plays the chat the packer exported from the sample's JSON, the player tapping answers.</summary>
public sealed class PhoneChatTests : IDisposable
{
    private const string Phone = "PhoneWindow";
    private readonly GameDriver _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void From_home_the_player_plays_the_phone_chat_to_its_end_choosing_answers_and_again_another_way()
    {
        _game.BootToHome();

        _game.Press("MainWindow", "PhoneButton");
        _game.WaitForWindow(Phone);

        WaitForOptions("刚醒 Just woke up", "早就起了 Up for hours");
        // Option numbers start at 0, so Option1 is the second label, "Up for hours".
        _game.Press(Phone, "Option1");
        WaitForOptions("马上来 On my way", "等我一下 Give me a minute");
        _game.Press(Phone, "Option1");
        WaitForTheEnd();
        Assert.Equal(
        [
            "< 早上好！你醒了吗？ Morning! Are you up?",
            "> 早就起了！ I've been up for hours!",
            "< 那你一定听说了：楼顶的门开了！ Then you've heard: the rooftop door is open!",
            "> 等我五分钟。 Give me five minutes.",
            "< 好，我等你。 OK, I'll wait.",
            "< 太好了，楼顶见！ Great, see you on the roof!",
        ], Lines());
        Assert.Empty(Options());

        // Back home and into the phone again: the chat starts over, and the other answers take the other way.
        _game.Press(Phone, "Header/BackButton");
        // Without this wait the later WaitForWindow could be met by the window that is still
        // closing.
        _game.WaitFor("the phone window to close", () => !ZephraEngine.WindowManager.Get().IsOpen(Phone));
        _game.WaitForWindow("MainWindow");
        _game.Press("MainWindow", "PhoneButton");
        _game.WaitForWindow(Phone);
        WaitForOptions("刚醒 Just woke up", "早就起了 Up for hours");
        _game.Press(Phone, "Option0");
        WaitForOptions("马上来 On my way", "等我一下 Give me a minute");
        _game.Press(Phone, "Option0");
        WaitForTheEnd();
        // Five rows this time: a sixth left over from the first run would still be active and
        // would break the comparison.
        Assert.Equal(
        [
            "< 早上好！你醒了吗？ Morning! Are you up?",
            "> 刚醒，怎么了？ Just woke up, what's up?",
            "< 楼顶的门开了，快来看！ The rooftop door is open, come and see!",
            "> 马上就到！ On my way!",
            "< 太好了，楼顶见！ Great, see you on the roof!",
        ], Lines());
        Assert.DoesNotContain(_game.Log, l => l.Contains("[PhoneWindow]", StringComparison.Ordinal) || l.Contains("[LuaWindow]", StringComparison.Ordinal));
    }

    /// <summary>
    /// SequenceEqual needs the same labels in the same order and number, so a third button on show
    /// keeps it waiting.
    /// </summary>
    private void WaitForOptions(params string[] labels) =>
        _game.WaitFor("the options " + string.Join(", ", labels), () => Options().SequenceEqual(labels));

    private void WaitForTheEnd() =>
        _game.WaitFor("the end of the chat", () => _game.FindWindow(Phone).Find("EndText") is { ActiveInHierarchy: true } end
            && end.GetComponent<Text>()!.text == "对话结束 The end");

    /// <summary>The labels of the option buttons on show, top to bottom.</summary>
    private List<string> Options() =>
        Enumerable.Range(0, 3).Select(i => _game.FindWindow(Phone).Find("Option" + i)!)
            .Where(o => o.ActiveInHierarchy).Select(o => o.Find("Label")!.GetComponent<Text>()!.text).ToList();

    /// <summary>The message rows on show, top to bottom: "&lt; " before the contact's, "&gt; " before the player's.</summary>
    private List<string> Lines()
    {
        var lines = new List<string>();
        // Covers Row0 to Row5, enough for the longer of the two ways. Each row must exist even
        // while hidden, since the result of Find is used without a null check.
        for (var row = 0; row < 6; row++)
        {
            // A row adds a line for each active side, and none when both are hidden.
            foreach (var (side, mark) in new[] { ("In", "< "), ("Out", "> ") })
            {
                var bubble = _game.FindWindow(Phone).Find($"Messages/Row{row}/{side}")!;
                if (bubble.ActiveInHierarchy)
                    lines.Add(mark + bubble.Find("Text")!.GetComponent<Text>()!.text);
            }
        }
        return lines;
    }
}
