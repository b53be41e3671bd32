using System.Buffers;
using System.Text;
using Vessa.Lua.Native;

namespace Vessa.Lua.Interop;

/// <summary>Compiling chunks: text only, a leading byte-order mark skipped, "@" names for file-like messages.</summary>
internal static unsafe class Chunks
{
    /// <summary>Pushes the compiled chunk, or the error message; returns the load status.</summary>
    public static int Load(IntPtr l, ReadOnlySpan<byte> chunk, string chunkName)
    {
        if (chunk.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            chunk = chunk[3..];
        var name = chunkName.StartsWith('@') || chunkName.StartsWith('=') ? chunkName : "@" + chunkName;
        var nameBytes = LuaStrings.ZeroTerminated(name);
        byte empty = 0;
        fixed (byte* p = chunk)
        fixed (byte* n = nameBytes)
        fixed (byte* mode = "t\0"u8)
            return LuaNative.luaL_loadbufferx(l, p == null ? &empty : p, (nuint)chunk.Length, n, mode);
    }

    /// <summary>The UTF-8 bytes of a text without its byte-order mark, in a rented buffer the caller returns.</summary>
    public static byte[] Utf8(string text, out int length)
    {
        var span = text.AsSpan();
        if (span.Length > 0 && span[0] == '\uFEFF')
            span = span[1..];
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(span.Length));
        length = Encoding.UTF8.GetBytes(span, bytes);
        return bytes;
    }
}
