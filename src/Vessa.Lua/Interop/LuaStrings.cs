/*
 * Encodes .NET text and raw bytes into Lua strings and decodes them back for the typed value code,
 * the error reader and the name lookups. A push leaves one new string on the Lua stack, and Lua
 * copies the bytes during the call, so the buffers here only live that long. Reads take the length
 * from Lua instead of looking for a terminator, so zero bytes inside a string survive.
 */
using System.Buffers;
using System.Text;
using Vessa.Lua.Native;

namespace Vessa.Lua.Interop;

/// <summary>Strings cross as UTF-8 without intermediate arrays for short texts.</summary>
internal static unsafe class LuaStrings
{
    /// <summary>
    /// Compared with the worst-case size, not the real one: 169 chars give (169 + 1) * 3 = 510 and
    /// stay on the stack, 170 give 513 and rent.
    /// </summary>
    private const int StackLimit = 512;

    public static void Push(IntPtr l, string value) => Push(l, value.AsSpan());

    public static void Push(IntPtr l, ReadOnlySpan<char> value)
    {
        if (value.IsEmpty)
        {
            byte empty = 0;
            LuaNative.lua_pushlstring(l, &empty, 0);
            return;
        }
        var max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= StackLimit)
        {
            var buffer = stackalloc byte[max];
            var n = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, max));
            LuaNative.lua_pushlstring(l, buffer, (nuint)n);
            return;
        }
        // Long texts are measured exactly, which costs a second pass but avoids renting up to
        // three times the space.
        var count = Encoding.UTF8.GetByteCount(value);
        var rented = ArrayPool<byte>.Shared.Rent(count);
        try
        {
            var n = Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* p = rented)
                LuaNative.lua_pushlstring(l, p, (nuint)n);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        // Pinning an empty span yields a null pointer, so the address of this byte stands in for
        // it.
        byte empty = 0;
        fixed (byte* p = bytes)
            LuaNative.lua_pushlstring(l, p == null ? &empty : p, (nuint)bytes.Length);
    }

    /// <summary>The string at <paramref name="index"/>; the value must already be a string (numbers would be converted in place).</summary>
    public static string Read(IntPtr l, int index)
    {
        nuint length;
        // Null means the value is neither string nor number; a length past int.MaxValue throws
        // OverflowException.
        var p = LuaNative.lua_tolstring(l, index, &length);
        return p == null ? string.Empty : Encoding.UTF8.GetString(p, checked((int)length));
    }

    public static byte[] ReadBytes(IntPtr l, int index)
    {
        nuint length;
        var p = LuaNative.lua_tolstring(l, index, &length);
        return p == null ? [] : new ReadOnlySpan<byte>(p, checked((int)length)).ToArray();
    }

    /// <summary>Any value as text for messages, without metamethods and without changing the stack.</summary>
    public static string Describe(IntPtr l, int index)
    {
        var type = LuaNative.lua_type(l, index);
        switch (type)
        {
            case LuaNative.TypeString:
                return Read(l, index);
            case LuaNative.TypeNumber:
                // The integer subtype is asked first so that large integers keep all digits; the
                // float 3.0 prints as "3".
                return LuaNative.lua_isinteger(l, index) != 0
                    ? LuaNative.lua_tointegerx(l, index, null).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    : LuaNative.lua_tonumberx(l, index, null).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
            case LuaNative.TypeBoolean:
                return LuaNative.lua_toboolean(l, index) != 0 ? "true" : "false";
            default:
                return TypeName(type);
        }
    }

    public static string TypeName(int luaType) => luaType switch
    {
        LuaNative.TypeNone => "no value",
        LuaNative.TypeNil => "nil",
        LuaNative.TypeBoolean => "boolean",
        LuaNative.TypeLightUserData => "userdata",
        LuaNative.TypeNumber => "number",
        LuaNative.TypeString => "string",
        LuaNative.TypeTable => "table",
        LuaNative.TypeFunction => "function",
        LuaNative.TypeUserData => "userdata",
        LuaNative.TypeThread => "thread",
        _ => "?",
    };

    /// <summary>A zero-terminated UTF-8 copy for the C functions that take names.</summary>
    public static byte[] ZeroTerminated(string value)
    {
        // The extra byte stays zero and is the terminator: "é" takes two bytes, so the array has
        // three.
        var bytes = new byte[Encoding.UTF8.GetByteCount(value) + 1];
        Encoding.UTF8.GetBytes(value, bytes);
        return bytes;
    }
}
