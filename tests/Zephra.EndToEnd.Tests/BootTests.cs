/*
 * Boots the game with no server to reach and follows it from the login window into the main scene.
 * Along the way it checks the logged config failure, the values shown at login, and the order in
 * which the host called the scripts, read from a trace that the scripts keep.
 */
using Vessa.UI;
using Zephra.Client;
using Zephra.EndToEnd.Tests.Support;
using Zephra.Testing;

namespace Zephra.EndToEnd.Tests;

public sealed class BootTests : IDisposable
{
    private readonly GameFlow _game = new(ClientFlow.Options(GameDriver.SamplePackage));

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Without_a_server_the_game_boots_to_the_login_window_and_start_enters_the_main_scene()
    {
        _game.Boot();

        _game.WaitForScene("LoginScene");
        _game.WaitForWindow("LoginWindow");
        Assert.Contains(_game.Log, l => l.Contains("获取Config文件失败"));

        // The login window shows what "Config.InitData" handed to the scripts.
        var texts = _game.FindWindow("LoginWindow").GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains(texts, t => t.Contains("1.1.1"));
        Assert.Contains(texts, t => t.Contains("taptap"));
        Assert.Contains("taptap", _game.TextOf("LoginWindow/Channel"));

        // The host's calls reached the scripts in the boot's order; the fourth and fifth values are false.
        var trail = (string)ZephraEngine.LuaHelper.Call("Trace.Text")![0]!;
        AssertInOrder(trail,
            "Config.InitData true VESSA_ANDROID true false false 1.1.1",
            "SceneManager.UILoading true",
            "LuaScene.OnClear",
            "LuaScene.OnLoad",
            "LuaScene.OnInit",
            "LuaScene.OnEnter",
            "SceneManager.UILoading false");
        Assert.Contains("false taptap", trail);

        _game.Click("LoginWindow/StartButton");
        _game.WaitForScene("MainScene");
        _game.WaitForWindow("MainWindow");
    }

    /// <summary>
    /// Other text may stand between the parts, but each must begin after the end of the one before.
    /// A part listed twice therefore needs two occurrences: "a", "a" fails on "a b", since the
    /// second search starts at position 1.
    /// </summary>
    private static void AssertInOrder(string text, params string[] parts)
    {
        var at = 0;
        foreach (var part in parts)
        {
            var found = text.IndexOf(part, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"'{part}' missing after position {at} in:\n{text}");
            at = found + part.Length;
        }
    }
}
