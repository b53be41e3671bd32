namespace Vessa.Lua.Interop;

/// <summary>The prelude functions the host uses, in the order they are referenced.</summary>
internal enum PreludeFunction
{
    Wrap0,
    Wrap1,
    WrapN,
    Instance,
    Class,
    Handler,
    Get,
}
