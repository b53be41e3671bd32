/*
 * Converts engine colours to Raylib's, copying their 8-bit channels unchanged.
 */
namespace Vessa.Raylib;

internal static class RaylibColors
{
    public static Raylib_cs.Color From(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
