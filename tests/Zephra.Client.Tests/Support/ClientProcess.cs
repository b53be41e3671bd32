using Zephra.Testing;

namespace Zephra.Client.Tests.Support;

/// <summary>Runs the built client program through the flow-test kit's runner; a run past its time fails the test.</summary>
public static class ClientProcess
{
    public static ClientProgram.Outcome Run(
        IEnumerable<string> args,
        TimeSpan timeout,
        IReadOnlyList<string>? wrapper = null,
        IReadOnlyDictionary<string, string?>? environment = null,
        string? standardInput = null)
    {
        try
        {
            return ClientProgram.Run(args, timeout, wrapper, environment, standardInput);
        }
        catch (TimeoutException e)
        {
            Assert.Fail(e.Message);
            throw;
        }
    }

    public static string? FindOnPath(string program) => ClientProgram.FindOnPath(program);
}
