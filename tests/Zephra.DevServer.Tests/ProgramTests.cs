/*
 * Starts the development server as a separate dotnet process and checks it from outside: its
 * start-up lines, its two services, its exit code and its error text. The main test reads the
 * start-up lines in their fixed order, because the chosen ports are known only from them. It then
 * uses both services, closes the process's input and looks for the traces in the remaining output.
 */
using System.Diagnostics;

namespace Zephra.DevServer.Tests;

/// <summary>The program as a developer runs it: first line, serving, and stopping when its input closes.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly ServerFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Port_0_prints_the_chosen_port_first_serves_and_stops_when_standard_input_closes()
    {
        _folder.Put("version.txt", "1.1.2\n"u8.ToArray());
        using var process = Start("--root", _folder.Root, "--port", "0", "--game-port", "0");
        try
        {
            var first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.NotNull(first);
            Assert.Matches(@"^listening on http://127\.0\.0\.1:\d+/$", first);
            // Keeps the trailing slash, so "px9/" and "ws/echo" can be appended directly.
            var baseUrl = first["listening on ".Length..];

            Assert.StartsWith("content server: " + baseUrl + "px9/", await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)));
            var game = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)) ?? "";
            Assert.Matches(@"^game server: tcp://127\.0\.0\.1:\d+$", game);
            Assert.Equal("web-socket echo: " + baseUrl.Replace("http://", "ws://") + "ws/echo",
                await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)));
            using (var player = new System.Net.Sockets.TcpClient())
            {
                await player.ConnectAsync("127.0.0.1", int.Parse(game[(game.LastIndexOf(':') + 1)..]));
                await player.GetStream().WriteAsync(GameMessage.Of(GameMessageCode.Login, "Ann").ToFrame());
                // Waiting for the reply's two-byte header proves that the login was handled before
                // the process is told to stop, so its log line can be expected below.
                var header = new byte[2];
                await player.GetStream().ReadExactlyAsync(header);
            }

            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            Assert.Equal("1.1.2\n", await http.GetStringAsync(baseUrl + "px9/1.0.0/Android/version.txt?v=1"));

            // End of input is the stop signal, and it must lead to a normal exit with code 0.
            process.StandardInput.Close();
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal(0, process.ExitCode);
            // The four start-up lines were already consumed, so this holds only what was printed
            // after them.
            var rest = await process.StandardOutput.ReadToEndAsync();
            Assert.Contains("GET /px9/1.0.0/Android/version.txt?v=1 -> 200 (6 bytes)", rest);
            Assert.Contains("stopping: standard input closed", rest);
            Assert.Contains("game #1 Login Ann", rest);
        }
        finally
        {
            // Reached with a live process only when a check or a wait failed; without the kill the
            // server would outlive the test.
            if (!process.HasExited)
                process.Kill();
        }
    }

    /// <summary>
    /// Each case breaks one thing: no root, a root that doesn't exist, a port above 65535, a port
    /// that isn't a number, a drop rule without a colon. The root "." exists, so the last three can
    /// fail only on their own option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "0" }, "--root")]
    [InlineData(new[] { "--root", "/nonexistent-zephra-folder" }, "--root: no folder")]
    [InlineData(new[] { "--root", ".", "--port", "70000" }, "--port needs a port number")]
    [InlineData(new[] { "--root", ".", "--game-port", "x" }, "--game-port needs a port number")]
    [InlineData(new[] { "--root", ".", "--drop", "nocolon" }, "--drop needs PATH:BYTES")]
    public async Task A_bad_command_line_exits_with_2_and_says_why(string[] args, string message)
    {
        using var process = Start(args);
        // Error output is read to its end before waiting for the exit, so a full pipe can't block
        // the process.
        var error = await process.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(20));
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(2, process.ExitCode);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Runs the server's assembly from the test output folder with the dotnet found on the path.
    /// Arguments go through ArgumentList, so spaces in a folder name need no quoting. Redirecting
    /// standard input gives the test the end it closes to stop the server.
    /// </summary>
    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zephra.DevServer.dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }
}
