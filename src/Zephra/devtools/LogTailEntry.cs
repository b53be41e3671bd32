namespace ZephraEngine;

/// <summary>One line of the log tail: its level and its text (for the log writer's lines, the values without the header).</summary>
public readonly record struct LogTailEntry(ELogLevel Level, string Text);
