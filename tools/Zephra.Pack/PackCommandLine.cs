/*
 * Turns the argument list into a runnable command: it builds the tree of options and commands,
 * parses against it, and reads the values into a PackOptions or a ChatExport. Parse returns null
 * with text in message both when help was asked for and when the arguments are wrong, so the
 * caller has to tell the two apart itself. Nothing is packed or exported here; that happens when
 * the caller runs the returned command.
 */
using System.CommandLine;
using System.CommandLine.Help;

namespace Zephra.Pack;

/// <summary>The tool's command line: packing (--source, --out, --server, --components) or the "chat" command.</summary>
public static class PackCommandLine
{
    /// <summary>
    /// Differs from Packer.Failed (1), so a calling script can tell wrong arguments from content
    /// that couldn't be packed.
    /// </summary>
    public const int BadCommandLine = 2;

    /// <summary>What to run, or null with the reason (or the usage text when help was asked for).</summary>
    public static IPackCommand? Parse(IReadOnlyList<string> args, out string message)
    {
        var sourceOption = new Option<string>("--source") { Description = "The content source folder (settings.json, pack.json, lua/, chats/, builtin/, asset folders).", Required = true };
        var outOption = new Option<string>("--out") { Description = "The package data folder to write.", Required = true };
        var serverOption = new Option<string?>("--server") { Description = "The content server's root; px9/<update version>/<platform>/ is written below it." };
        var componentsOption = new Option<string[]>("--components") { Description = "Assemblies with component types that documents name.", AllowMultipleArgumentsPerToken = true };
        var chatArgument = new Argument<string>("chat.json") { Description = "The chat, written as JSON (the form is in tools/Zephra.Pack/README.md)." };
        // Shares its name with the root's --out but is a separate option: this one may be left
        // out, and ChatExport then gets null.
        var chatOutOption = new Option<string?>("--out") { Description = $"The Lua file to write (default: {PhoneEditor.Section.LuaFilePath} below the working folder, as the chat editor writes it); its folder must exist." };
        var chat = new Command("chat", "Exports one phone chat written as JSON as a Lua data table.")
        {
            chatArgument,
            chatOutOption,
        };
        var command = new RootCommand("Packs game content into a package data folder and a content-server folder.")
        {
            sourceOption,
            outOption,
            serverOption,
            componentsOption,
            chat,
        };
        // Packing is the root command's own action: with one, a subcommand is optional.
        command.SetAction(_ => Packer.Succeeded);
        // No response files: an argument that starts with '@' is taken as written, not replaced by
        // a file's contents.
        var result = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Help is handled before the errors, so "--help" without the required --source and --out
        // still gives the usage text.
        if (result.Action is HelpAction)
        {
            var text = new StringWriter();
            result.Invoke(new InvocationConfiguration { Output = text });
            message = text.ToString();
            return null;
        }
        if (result.Errors.Count > 0)
        {
            message = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message));
            return null;
        }
        message = "";
        if (result.CommandResult.Command == chat)
            return new ChatExport(result.GetValue(chatArgument)!, result.GetValue(chatOutOption));
        return new PackOptions(result.GetValue(sourceOption)!, result.GetValue(outOption)!, result.GetValue(serverOption), result.GetValue(componentsOption) ?? []);
    }
}
