namespace Vessa;

/// <summary>A font file and face, and what said to use it ("setting", the environment variable, "fontconfig", "fallback").</summary>
public sealed record FontLocation(string Path, int FaceIndex, string Source);
