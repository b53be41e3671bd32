namespace Vessa.Raylib;

/// <summary>The window the host opens: size in pixels and title.</summary>
public sealed record RaylibWindowSettings(int Width, int Height, string Title);
