/*
 * Turns the program's arguments into content-server options, a game-server port and drop rules,
 * printing nothing itself. Parse declares the options, and their custom parsers check each value
 * while System.CommandLine parses. A parser reports a bad value by adding an error to its result
 * and still returns something, so Parse must look at the errors before it reads any value. The
 * caller tells the outcomes apart by Options being null and then by IsError.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Zephra.DevServer;

/// <summary>The program's options: <c>--root DIR [--port N] [--game-port N] [--config DIR] [--drop PATH:BYTES]...</c>.</summary>
internal static class DevServerCommandLine
{
    /// <summary>The port the sample's content-server setting points at.</summary>
    public const int DefaultPort = 8417;

    /// <summary>The port the sample's game-server setting points at.</summary>
    public const int DefaultGamePort = 8418;

    /// <summary>The options, or null and the message to print (the usage for --help, an error otherwise).</summary>
    public static (ContentServerOptions? Options, int GamePort, IReadOnlyList<DropRule> Drops, string? Message, bool IsError) Parse(IReadOnlyList<string> args)
    {
        var root = new Option<string>("--root")
        {
            Description = "The content-server folder the packer wrote (it holds px9/<version>/<platform>/...).",
            HelpName = "DIR",
            Required = true,
            CustomParser = r => Folder(r, "--root"),
        };
        var port = new Option<int>("--port")
        {
            Description = $"Port on 127.0.0.1; 0 picks a free one. Default: {DefaultPort}.",
            HelpName = "N",
            DefaultValueFactory = _ => DefaultPort,
            CustomParser = r => Port(r, "--port"),
        };
        var gamePort = new Option<int>("--game-port")
        {
            Description = $"Port of the game server (TCP) on 127.0.0.1; 0 picks a free one. Default: {DefaultGamePort}.",
            HelpName = "N",
            DefaultValueFactory = _ => DefaultGamePort,
            CustomParser = r => Port(r, "--game-port"),
        };
        var config = new Option<string?>("--config")
        {
            Description = "Folder of ProjectConfig.procfg and ProjectConfigGM.procfg, served under /px9/. Default: the root's px9/.",
            HelpName = "DIR",
            CustomParser = r => Folder(r, "--config"),
        };
        var drop = new Option<DropRule[]>("--drop")
        {
            Description = "Test switch: drop the connection of the first request for a path ending in PATH after BYTES bytes.",
            HelpName = "PATH:BYTES",
            CustomParser = Drops,
            AllowMultipleArgumentsPerToken = false,
        };
        var command = new RootCommand("Loopback content server and game server for development and tests.") { root, port, gamePort, config, drop, new HelpOption() };
        // With no response-file replacer, an argument that starts with "@" is taken literally
        // instead of being read as a file of further arguments.
        var result = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Help is tested before the errors, so a request for the usage succeeds even when the
        // required --root is missing.
        if (result.Action is HelpAction)
        {
            var text = new StringWriter();
            // The help is rendered into a string by running a parse of "--help" alone, because the
            // caller decides where the text goes.
            command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text });
            return (null, 0, [], text.ToString(), false);
        }
        if (result.Errors.Count > 0)
            return (null, 0, [], result.Errors[0].Message, true);
        var options = new ContentServerOptions
        {
            Root = result.GetValue(root)!,
            Port = result.GetValue(port),
            ConfigFolder = result.GetValue(config),
        };
        return (options, result.GetValue(gamePort), result.GetValue(drop) ?? [], null, false);
    }

    /// <summary>
    /// Resolves the folder against the working directory, so the options carry a full path.
    /// </summary>
    private static string Folder(ArgumentResult r, string option)
    {
        var text = r.Tokens[0].Value;
        var full = Path.GetFullPath(text);
        if (!Directory.Exists(full))
            r.AddError($"{option}: no folder at {full}.");
        return full;
    }

    private static int Port(ArgumentResult r, string option)
    {
        var text = r.Tokens[0].Value;
        // NumberStyles.None admits digits only: "-1", "+80" and " 80" fail to parse, "65536"
        // parses but fails the range test.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535)
            return port;
        r.AddError($"{option} needs a port number from 0 to 65535, not '{text}'.");
        // This 0 is not taken for "pick a free port": the error just added makes Parse return no
        // options.
        return 0;
    }

    private static DropRule[] Drops(ArgumentResult r)
    {
        var rules = new List<DropRule>();
        foreach (var token in r.Tokens)
        {
            var text = token.Value;
            // Splitting at the last colon lets the path contain colons: "a:b.txt:3" gives the path
            // "a:b.txt" and 3 bytes. A colon at position 0 is refused, since the path would be
            // empty.
            var colon = text.LastIndexOf(':');
            if (colon > 0 && long.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var bytes))
                rules.Add(new DropRule(text[..colon], bytes));
            else
                r.AddError($"--drop needs PATH:BYTES (for example version.txt:3), not '{text}'.");
        }
        return [.. rules];
    }
}
