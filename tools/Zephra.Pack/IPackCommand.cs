namespace Zephra.Pack;

/// <summary>What one run of the tool does, as its command line asked.</summary>
public interface IPackCommand
{
    /// <summary>Does it; progress to <paramref name="output"/>, faults to <paramref name="error"/>; returns the exit code.</summary>
    int Run(TextWriter output, TextWriter error);
}
