using Vessa;

namespace ZephraEngine;

/// <summary>One line of the developer overlay as drawn: its text and colour.</summary>
public readonly record struct OverlayLine(string Text, Color Color);
