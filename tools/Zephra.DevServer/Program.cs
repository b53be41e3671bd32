/*
 * Starts the content server, then the game server, and runs both until a stop signal arrives. The
 * exit code is 0 after help or a normal stop, 1 when a server can't start and 2 for a bad command
 * line.
 */
using System.Net.Sockets;
using Zephra.DevServer;

// The development servers: the content server (HTTP, with the web-socket echo) and the game server (TCP).
var (options, gamePort, drops, message, isError) = DevServerCommandLine.Parse(args);
if (options is null)
{
    (isError ? Console.Error : Console.Out).WriteLine(message);
    return isError ? 2 : 0;
}

// Created before the servers, so a Ctrl-C during start-up is kept and ends the wait below at once.
using var stop = new StopSignal();
ContentServer server;
try
{
    server = await ContentServer.StartAsync(options with { Log = line => Console.WriteLine(line) });
}
catch (Exception e) when (e is IOException or DirectoryNotFoundException)
{
    Console.Error.WriteLine("can't start the content server: " + e.Message);
    return 1;
}
foreach (var rule in drops)
    server.DropConnection(rule);

GameServer game;
try
{
    game = GameServer.Start(new GameServerOptions { Port = gamePort, Log = line => Console.WriteLine("game " + line) });
}
catch (SocketException e)
{
    Console.Error.WriteLine("can't start the game server: " + e.Message);
    // The content server is already running by now, so it is stopped before leaving.
    await server.StopAsync();
    return 1;
}

Console.WriteLine("listening on " + server.BaseUrl);
Console.WriteLine("content server: " + server.ContentServerUrl + " from " + Path.GetFullPath(options.Root));
Console.WriteLine("game server: tcp://" + game.Address);
Console.WriteLine("web-socket echo: " + server.WebSocketEchoUrl);
var why = await stop.Stopped;
Console.WriteLine("stopping: " + why);
await game.StopAsync();
await server.StopAsync();
return 0;
