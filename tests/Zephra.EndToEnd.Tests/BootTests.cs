using Vessa;
using Vessa.UI;
using Zephra.EndToEnd.Tests.Support;

namespace Zephra.EndToEnd.Tests;

public sealed class BootTests : IDisposable
{
    private readonly GameDriver _game = new();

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

        _game.Press("LoginWindow", "StartButton");
        _game.WaitForScene("MainScene");
        _game.WaitForWindow("MainWindow");
    }
}
