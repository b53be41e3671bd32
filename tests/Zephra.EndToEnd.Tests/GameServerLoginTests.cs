/*
 * Drives the packed sample through its login window against a game server, once with the server
 * reachable and once with a port where nothing listens. InitializeAsync starts a fresh server
 * before each test; StartGame then packs the sample into the test's work folder, points the
 * package at a port and boots as far as the login window. From there a test presses buttons and
 * polls window text, and reads the server's counters to see what reached it. DisposeAsync ends the
 * game, then the server, then removes the folder.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Vessa.UI;
using Zephra.DevServer;
using Zephra.EndToEnd.Tests.Support;
using ZephraEngine;

namespace Zephra.EndToEnd.Tests;

/// <summary>The packed sample logs in against the dev game server, and comes back after losing it.</summary>
public sealed class GameServerLoginTests : IAsyncLifetime
{
    private readonly string _work = Directory.CreateTempSubdirectory("zephra-e2e-login-").FullName;
    private GameServer? _server;
    private GameDriver? _game;

    /// <summary>
    /// The ! only silences the compiler: until StartGame has run this is null and the first use
    /// throws.
    /// </summary>
    private GameDriver Game => _game!;

    private GameServer Server => _server!;

    public Task InitializeAsync()
    {
        // Port 0 asks for a free port, so the real number has to be read back from Server.Port
        // afterwards.
        _server = GameServer.Start(new GameServerOptions { Port = 0 });
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The game goes before the server and the folder it uses; it is null when a test fails
        // before StartGame creates it.
        _game?.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
        try
        {
            // A folder that can't be removed because of an IOException is left behind instead of
            // failing the test.
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Start_logs_in_shows_the_player_and_the_reconnect_dialog_brings_the_player_back()
    {
        StartGame(Server.Port);

        Game.Press("LoginWindow", "StartButton");
        Game.WaitForScene("MainScene");
        Game.WaitForWindow("MainWindow");
        Game.WaitFor("the player's name", () => Text("MainWindow", "PlayerName").Contains("Ann"));
        // This is the baseline for the reconnect: the count must be exactly 2 once the dialog has
        // been answered.
        Assert.Equal(1, Server.Logins);

        // The chat line comes back through the server.
        Game.Press("MainWindow", "ChatButton");
        Game.WaitFor("the chat echo", () => Text("MainWindow", "Message") == "Ann: 你好 hello");

        // The server drops the connection: the reconnect dialog shows.
        Server.DropAll();
        Game.WaitForWindow("DialogWindow");
        Assert.Contains("Connection lost", Text("DialogWindow", "Panel/Message"));
        Assert.Contains("Reconnect", Text("DialogWindow", "Panel/Button/ButtonLabel"));

        // A send while the connection is down gets a short notice.
        LuaHelper.Call("NetWork.Send", 5, "lost");
        // The notice depends on the connection being down, so the send has to stay between DropAll
        // and the press of the dialog's button.
        Game.WaitForWindow("NoticeWindow");
        Assert.Contains("Send failed", Text("NoticeWindow", "Panel/Message"));

        Game.Press("DialogWindow", "Panel/Button");
        Game.WaitFor("the dialog to close", () => !WindowManager.Get().IsOpen("DialogWindow"));
        Assert.Equal(2, Server.Logins);
        Assert.Contains("Ann", Text("MainWindow", "PlayerName"));
        // Assert.Single wants exactly one such line, so a run that logs it twice fails just as one
        // that never does.
        Assert.Single(Game.Log, l => l.Contains("0 >= recv_count"));

        // The new connection carries messages again.
        Game.Press("MainWindow", "ChatButton");
        Game.WaitFor("the chat echo after the reconnect", () => Text("MainWindow", "Message") == "Ann: 你好 hello" && Server.SessionCount == 1);
    }

    [Fact]
    public void Without_a_game_server_the_start_button_says_so_in_a_dialog_and_works_again()
    {
        StartGame(ClosedPort());

        Game.Press("LoginWindow", "StartButton");
        Game.WaitForWindow("DialogWindow");
        Assert.Contains("Can't reach the game server", Text("DialogWindow", "Panel/Message"));
        // The button is off while the dialog is open and on again once it has closed, which is
        // what lets the player retry.
        Assert.False(Game.Part<Button>("LoginWindow", "StartButton").interactable);

        Game.Press("DialogWindow", "Panel/Button");
        Game.WaitFor("the dialog to close", () => !WindowManager.Get().IsOpen("DialogWindow"));
        Assert.True(Game.Part<Button>("LoginWindow", "StartButton").interactable);
        Assert.Equal("LoginScene", Vessa.SceneManager.ActiveScene.Name);
    }

    private void StartGame(int gamePort)
    {
        var package = GameDriver.Pack(GameDriver.SampleSource, Path.Combine(_work, "package"));
        // The live server's port goes in through ServePackage; another port, such as the one from
        // ClosedPort, is written straight into the packed settings. Both happen before the driver
        // is created from the package.
        if (gamePort == Server.Port)
            Server.ServePackage(package);
        else
            SetGamePort(package, gamePort);
        _game = new GameDriver(package);
        Game.Boot();
        Game.WaitForScene("LoginScene");
        Game.WaitForWindow("LoginWindow");
    }

    private static void SetGamePort(string package, int port)
    {
        var settings = Path.Combine(package, "settings.json");
        var json = JsonNode.Parse(File.ReadAllText(settings))!.AsObject();
        // Replaces the key or adds it; the other settings are written back with the values they
        // had.
        json[NetSettings.GameServerPortKey] = port;
        File.WriteAllText(settings, json.ToJsonString());
    }

    /// <summary>
    /// Looks the part up again on each call, so the waiting lambdas see the current text.
    /// </summary>
    private string Text(string window, string path) => Game.Part<Text>(window, path).text;

    // A port nobody listens on: bound for a moment by this test, then freed.
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Read after Start: until then LocalEndpoint still shows the requested port 0.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
