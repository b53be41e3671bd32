namespace Vessa;

/// <summary>A laid-out line: its characters and where it sits, in layout units with y up.</summary>
public readonly record struct TextLine(int StartCharIndex, int CharacterCount, float Top, float Baseline, float Height, float Width, bool Shown);
