namespace Vessa.Lua; internal static class Placeholder { internal static System.Type V => typeof(KeraLua.Lua); }
