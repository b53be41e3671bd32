using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Events;

/// <summary>The log writer's lines as the console saw them, without their headers.</summary>
internal static class LogLines
{
    public static List<string> Bodies(this ConsoleCapture capture) =>
        [.. capture.Texts.Where(t => t.Contains(" :LogWapper ")).Select(t => t[(t.IndexOf(" - ", StringComparison.Ordinal) + 3)..])];
}
