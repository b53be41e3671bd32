/*
 * Swaps the sample's phone chat for a tiny one whose only answer option names no next block, and
 * checks that the phone window goes straight to its end text. The test copies the sample source,
 * overwrites the chat there, packs the copy, has the sample game server serve it and opens the
 * phone from the home window.
 */
using Vessa.UI;
using Zephra.EndToEnd.Tests.Support;

namespace Zephra.EndToEnd.Tests;

/// <summary>A chat that reaches an answer whose options lead nowhere ends there, instead of waiting on no buttons.</summary>
public sealed class PhoneChatDeadEndTests : IDisposable
{
    private const string Phone = "PhoneWindow";
    /// <summary>
    /// The "Hi" option has no "next", while the dialogue names "Reply"; giving the option a target
    /// would remove the case under test.
    /// </summary>
    private const string Chat = """
        {
          "sectionName": "Dead end",
          "blocks": [
            {"type": "Dialogue", "name": "Hello?", "start": true, "next": "Reply"},
            {"type": "Answer", "name": "Reply", "options": [
              {"summary": "Hi", "content": "Hi!"}
            ]}
          ]
        }
        """;

    private readonly string _work = Directory.CreateTempSubdirectory("zephra-e2e-chat-").FullName;
    private GameDriver? _game;

    public void Dispose()
    {
        _game?.Dispose();
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void An_answer_exported_without_options_ends_the_chat()
    {
        var source = Path.Combine(_work, "source");
        CopyFolder(GameDriver.SampleSource, source);
        // Has to come before Pack, which builds the package from this source folder.
        File.WriteAllText(Path.Combine(source, "chats", "PhoneChat.json"), Chat);
        var package = GameDriver.Pack(source, Path.Combine(_work, "package"));
        GameDriver.SampleGameServer.ServePackage(package);
        var game = _game = new GameDriver(package);
        game.BootToHome();

        game.Press("MainWindow", "PhoneButton");
        game.WaitForWindow(Phone);
        game.WaitFor("the end of the chat", () => game.FindWindow(Phone).Find("EndText") is { ActiveInHierarchy: true } end
            && end.GetComponent<Text>()!.text == "对话结束 The end");

        // The three buttons must exist but be hidden, so "Hi" is never on offer at the end.
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(game.FindWindow(Phone).Find("Option" + i)!.ActiveInHierarchy));
        Assert.Equal("Hello?", game.FindWindow(Phone).Find("Messages/Row0/In/Text")!.GetComponent<Text>()!.text);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy doesn't create them; the target itself appears as
        // the parent of the first subfolder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
