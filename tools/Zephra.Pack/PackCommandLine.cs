using System.CommandLine;
using System.CommandLine.Help;

namespace Zephra.Pack;

/// <summary>The packer's options: --source, --out, --server and --components.</summary>
public static class PackCommandLine
{
    public const int BadCommandLine = 2;

    /// <summary>The options, or null with the reason (or the usage text when help was asked for).</summary>
    public static PackOptions? Parse(IReadOnlyList<string> args, out string message)
    {
        var sourceOption = new Option<string>("--source") { Description = "The content source folder (settings.json, pack.json, lua/, builtin/, asset folders).", Required = true };
        var outOption = new Option<string>("--out") { Description = "The package data folder to write.", Required = true };
        var serverOption = new Option<string?>("--server") { Description = "The content server's root; px9/<update version>/<platform>/ is written below it." };
        var componentsOption = new Option<string[]>("--components") { Description = "Assemblies with component types that documents name.", AllowMultipleArgumentsPerToken = true };
        var command = new RootCommand("Packs game content into a package data folder and a content-server folder.")
        {
            sourceOption,
            outOption,
            serverOption,
            componentsOption,
        };
        var result = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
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
        return new PackOptions(result.GetValue(sourceOption)!, result.GetValue(outOption)!, result.GetValue(serverOption), result.GetValue(componentsOption) ?? []);
    }
}
