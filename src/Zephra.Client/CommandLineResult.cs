namespace Zephra.Client;

/// <summary>The outcome of reading the command line: options to run with, a request for help, or an error.</summary>
internal sealed record CommandLineResult(ClientOptions? Options, bool HelpRequested, string? Error)
{
    public static CommandLineResult Run(ClientOptions options) => new(options, false, null);
    public static CommandLineResult Help() => new(null, true, null);
    public static CommandLineResult Fail(string error) => new(null, false, error);
}
