namespace Vessa.Raylib;

/// <summary>The window the host opens: size in pixels, title, and whether the user may resize it.</summary>
public sealed record RaylibWindowSettings(int Width, int Height, string Title, bool Resizable = true);
