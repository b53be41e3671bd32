namespace ZephraEngine;

/// <summary>What a prompt line gave: its results as text (tab between values, empty for none), or the error with its traceback.</summary>
public sealed record PromptReply(bool Succeeded, string Text)
{
    public static PromptReply Failure(string text) => new(false, text);
}
