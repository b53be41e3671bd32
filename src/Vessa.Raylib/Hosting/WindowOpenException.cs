namespace Vessa.Raylib;

/// <summary>The window could not be opened: no display, or the window system refused it.</summary>
public sealed class WindowOpenException(string message) : Exception(message);
