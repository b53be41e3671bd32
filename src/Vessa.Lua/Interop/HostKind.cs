namespace Vessa.Lua.Interop;

/// <summary>How a host type is filled from a Lua value.</summary>
internal enum HostKind
{
    Boolean,
    Integer,
    Float,
    String,
    Char,
    Enum,
    Object,
    Function,
    Table,
    Delegate,
    Enumerator,
    Bytes,
    Collection,
    Type,
    Nullable,
    Host,
}
