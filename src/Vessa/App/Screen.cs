/*
 * Holds the drawing size, 540 by 960 until SetSize replaces it, and raises Resized on a real
 * change.
 */
namespace Vessa;

/// <summary>The size of what the host draws into, in pixels.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;
    public static int Height { get; private set; } = 960;

    public static event Action<int, int>? Resized;

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        if (width == Width && height == Height)
            return;
        // Both are stored before Resized is raised, so a handler reading Width and Height sees the
        // new size.
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }
}
