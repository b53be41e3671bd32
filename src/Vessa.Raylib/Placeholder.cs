namespace Vessa.Raylib; internal static class Placeholder { internal static int V => Raylib_cs.Raylib.GetFPS(); }
