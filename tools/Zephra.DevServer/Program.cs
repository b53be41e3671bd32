using Zephra.DevServer;

// The development servers. For now the content server (HTTP); the game server (TCP) will start beside it.
var (options, drops, message, isError) = DevServerCommandLine.Parse(args);
if (options is null)
{
    (isError ? Console.Error : Console.Out).WriteLine(message);
    return isError ? 2 : 0;
}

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

Console.WriteLine("listening on " + server.BaseUrl);
Console.WriteLine("content server: " + server.ContentServerUrl + " from " + Path.GetFullPath(options.Root));
var why = await stop.Stopped;
Console.WriteLine("stopping: " + why);
await server.StopAsync();
return 0;
