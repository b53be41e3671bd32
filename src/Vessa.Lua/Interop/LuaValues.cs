/*
 * Converts single values between .NET and the Lua stack in both directions. Push<T> and Read<T>
 * pick a conversion from the static type and hand what they don't know to PushObject or
 * ValueConverter; PushObject and ToObject choose by the runtime type instead. Nil and a missing
 * argument read as 0, false or null in the primitive and string reads, while a value of the wrong
 * type raises LuaBindingException. Unsigned 64-bit values cross as the same bits in a signed Lua
 * integer, so the push and read sides must keep wrapping alike.
 */
using System.Runtime.CompilerServices;
using Vessa.Lua.Native;

namespace Vessa.Lua.Interop;

/// <summary>
/// Typed pushes and reads. The generic forms are specialised by the JIT for each value type, so numbers and
/// booleans cross without boxing; everything else goes through <see cref="PushObject"/> and the converter.
/// </summary>
internal static unsafe class LuaValues
{
    /// <summary>
    /// Boxed once and shared, so ToObject returns booleans without allocating.
    /// </summary>
    private static readonly object True = true;
    private static readonly object False = false;

    /// <summary>
    /// The casts through object look like boxing, but for a value type the JIT knows T, keeps the
    /// one matching branch and drops the box. A nullable such as int? matches none of the tests and
    /// reaches PushObject, where boxing has already made it null or a plain int.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(IntPtr l, LuaState state, T value)
    {
        if (typeof(T) == typeof(int)) { LuaNative.lua_pushinteger(l, (int)(object)value!); return; }
        if (typeof(T) == typeof(long)) { LuaNative.lua_pushinteger(l, (long)(object)value!); return; }
        if (typeof(T) == typeof(double)) { LuaNative.lua_pushnumber(l, (double)(object)value!); return; }
        if (typeof(T) == typeof(float)) { LuaNative.lua_pushnumber(l, (float)(object)value!); return; }
        if (typeof(T) == typeof(bool)) { LuaNative.lua_pushboolean(l, (bool)(object)value! ? 1 : 0); return; }
        if (typeof(T) == typeof(short)) { LuaNative.lua_pushinteger(l, (short)(object)value!); return; }
        if (typeof(T) == typeof(ushort)) { LuaNative.lua_pushinteger(l, (ushort)(object)value!); return; }
        if (typeof(T) == typeof(byte)) { LuaNative.lua_pushinteger(l, (byte)(object)value!); return; }
        if (typeof(T) == typeof(sbyte)) { LuaNative.lua_pushinteger(l, (sbyte)(object)value!); return; }
        if (typeof(T) == typeof(uint)) { LuaNative.lua_pushinteger(l, (uint)(object)value!); return; }
        // Values above long.MaxValue wrap to negative: ulong.MaxValue arrives in Lua as -1, and
        // Read<ulong> turns it back.
        if (typeof(T) == typeof(ulong)) { LuaNative.lua_pushinteger(l, unchecked((long)(ulong)(object)value!)); return; }
        if (typeof(T).IsEnum) { LuaNative.lua_pushinteger(l, EnumBits<T>.ToInt64(value)); return; }
        if (typeof(T) == typeof(string))
        {
            if (value is null) LuaNative.lua_pushnil(l);
            else LuaStrings.Push(l, (string)(object)value);
            return;
        }
        PushObject(l, state, value);
    }

    public static void PushObject(IntPtr l, LuaState state, object? value)
    {
        switch (value)
        {
            case null:
                LuaNative.lua_pushnil(l);
                return;
            case string s:
                LuaStrings.Push(l, s);
                return;
            case bool b:
                LuaNative.lua_pushboolean(l, b ? 1 : 0);
                return;
            case int i:
                LuaNative.lua_pushinteger(l, i);
                return;
            case long n:
                LuaNative.lua_pushinteger(l, n);
                return;
            case double d:
                LuaNative.lua_pushnumber(l, d);
                return;
            case float f:
                LuaNative.lua_pushnumber(l, f);
                return;
            // A boxed enum doesn't match the int or long patterns even when that is its underlying
            // type, so it needs its own case.
            case Enum e:
                LuaNative.lua_pushinteger(l, EnumToInt64(e));
                return;
            // These types all fit in 64 signed bits, so the conversion can't overflow.
            case short or ushort or byte or sbyte or uint:
                LuaNative.lua_pushinteger(l, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case ulong u:
                LuaNative.lua_pushinteger(l, unchecked((long)u));
                return;
            // A double holds about 16 significant digits, so longer decimals are rounded on the
            // way.
            case decimal m:
                LuaNative.lua_pushnumber(l, (double)m);
                return;
            // Crosses as a one-character string, not as its code number; half of a surrogate pair
            // on its own encodes as U+FFFD.
            case char c:
                LuaStrings.Push(l, new ReadOnlySpan<char>(in c));
                return;
            case byte[] bytes:
                LuaStrings.PushBytes(l, bytes);
                return;
            case LuaReference reference:
                reference.PushTo(l, state);
                return;
            // A delegate made over a function of this state goes back as that Lua function instead
            // of a wrapped host object. One over another state's function fails the owner test and
            // is pushed as a host object, as is a multicast delegate, whose Target would name only
            // its last entry.
            case Delegate { HasSingleTarget: true, Target: LuaFunction function } when function.Owner == state:
                function.PushTo(l, state);
                return;
            default:
                state.PushHostObject(l, value);
                return;
        }
    }

    /// <summary>
    /// Convert.ToInt64 throws for a ulong-based enum value above long.MaxValue, so that underlying
    /// type is converted unsigned and wrapped, which gives the same number as EnumBits does for the
    /// generic push.
    /// </summary>
    public static long EnumToInt64(Enum e) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(e, System.Globalization.CultureInfo.InvariantCulture))
            : Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Narrow integer types are range-checked: 300 read as byte throws OverflowException rather
    /// than becoming 44. Float isn't checked, so a double beyond its range becomes infinity.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read<T>(IntPtr l, int index, LuaState state)
    {
        if (typeof(T) == typeof(int)) return (T)(object)checked((int)ReadInt64(l, index));
        if (typeof(T) == typeof(long)) return (T)(object)ReadInt64(l, index);
        if (typeof(T) == typeof(double)) return (T)(object)ReadDouble(l, index);
        if (typeof(T) == typeof(float)) return (T)(object)(float)ReadDouble(l, index);
        if (typeof(T) == typeof(bool)) return (T)(object)ReadBoolean(l, index);
        if (typeof(T) == typeof(short)) return (T)(object)checked((short)ReadInt64(l, index));
        if (typeof(T) == typeof(ushort)) return (T)(object)checked((ushort)ReadInt64(l, index));
        if (typeof(T) == typeof(byte)) return (T)(object)checked((byte)ReadInt64(l, index));
        if (typeof(T) == typeof(sbyte)) return (T)(object)checked((sbyte)ReadInt64(l, index));
        if (typeof(T) == typeof(uint)) return (T)(object)checked((uint)ReadInt64(l, index));
        if (typeof(T) == typeof(ulong)) return (T)(object)unchecked((ulong)ReadInt64(l, index));
        // Only numbers take the short way; an enum given as anything else, nil included, is left
        // to ValueConverter.
        if (typeof(T).IsEnum && LuaNative.lua_type(l, index) == LuaNative.TypeNumber) return EnumBits<T>.FromInt64(ReadInt64(l, index));
        if (typeof(T) == typeof(string)) return (T)(object)ReadString(l, index)!;
        if (typeof(T) == typeof(object)) return (T)ToArgument(l, index, state)!;
        return (T)ValueConverter.ToHost(l, index, TypeShape.Of(typeof(T)), state)!;
    }

    /// <summary>
    /// Lua's own conversion decides first, so 3, 3.0 and the string "3" are all read as 3. Only
    /// when it refuses does the type matter: nil or nothing gives 0, the number 2.5 raises the "no
    /// integer representation" error, and the string "abc" is reported as the wrong type.
    /// </summary>
    public static long ReadInt64(IntPtr l, int index)
    {
        int isNumber;
        var v = LuaNative.lua_tointegerx(l, index, &isNumber);
        if (isNumber != 0)
            return v;
        var type = LuaNative.lua_type(l, index);
        // Lua numbers "none" as -1 and nil as 0, so one comparison covers both.
        if (type <= LuaNative.TypeNil)
            return 0;
        throw new LuaBindingException(type == LuaNative.TypeNumber
            ? "number has no integer representation"
            : $"number expected, got {LuaStrings.TypeName(type)}");
    }

    /// <summary>
    /// Accepts numeric strings as ReadInt64 does; integers beyond 2^53 may be rounded to the
    /// nearest double.
    /// </summary>
    public static double ReadDouble(IntPtr l, int index)
    {
        int isNumber;
        var v = LuaNative.lua_tonumberx(l, index, &isNumber);
        if (isNumber != 0)
            return v;
        var type = LuaNative.lua_type(l, index);
        if (type <= LuaNative.TypeNil)
            return 0;
        throw new LuaBindingException($"number expected, got {LuaStrings.TypeName(type)}");
    }

    /// <summary>
    /// Follows Lua's truth rule and raises for no type: nil, false and a missing value are false,
    /// while 0 and the empty string are true.
    /// </summary>
    public static bool ReadBoolean(IntPtr l, int index) => LuaNative.lua_toboolean(l, index) != 0;

    public static string? ReadString(IntPtr l, int index)
    {
        var type = LuaNative.lua_type(l, index);
        switch (type)
        {
            case LuaNative.TypeString:
                return LuaStrings.Read(l, index);
            case LuaNative.TypeNil or LuaNative.TypeNone:
                return null;
            case LuaNative.TypeNumber:
                // Describe formats the number without lua_tolstring, which would turn the stack
                // slot itself into a string.
                return LuaStrings.Describe(l, index);
            default:
                throw new LuaBindingException($"string expected, got {LuaStrings.TypeName(type)}");
        }
    }

    /// <summary>
    /// A Lua value as a host object: integers as Int32 when they fit (else Int64), floats as Double, tables and
    /// functions as references the receiver owns, coroutines as routines.
    /// </summary>
    public static object? ToObject(IntPtr l, int index, LuaState state)
    {
        switch (LuaNative.lua_type(l, index))
        {
            case LuaNative.TypeBoolean:
                return LuaNative.lua_toboolean(l, index) != 0 ? True : False;
            case LuaNative.TypeNumber:
                if (LuaNative.lua_isinteger(l, index) != 0)
                {
                    var n = LuaNative.lua_tointegerx(l, index, null);
                    // The cast to object keeps the branches apart; without it the int would widen
                    // back to long and be boxed as Int64. 2147483647 comes out as Int32,
                    // 2147483648 as Int64.
                    return n is >= int.MinValue and <= int.MaxValue ? (object)(int)n : n;
                }
                return LuaNative.lua_tonumberx(l, index, null);
            case LuaNative.TypeString:
                return LuaStrings.Read(l, index);
            case LuaNative.TypeTable:
                return state.WrapTable(l, index);
            case LuaNative.TypeFunction:
                return state.WrapFunction(l, index, pooled: false);
            case LuaNative.TypeUserData:
                // Three outcomes: a live userdata of this state gives its host object, a released
                // one gives null, and a userdata from elsewhere gives its raw address.
                if (state.Objects.TryGet(l, index, out var o))
                    return o;
                return state.Objects.IsReleased(l, index) ? null : LuaNative.lua_touserdata(l, index);
            case LuaNative.TypeLightUserData:
                return LuaNative.lua_touserdata(l, index);
            case LuaNative.TypeThread:
                return state.WrapRoutine(l, index);
            default:
                return null;
        }
    }

    /// <summary><see cref="ToObject"/> for a value a script hands to the host: a released host object is refused.</summary>
    public static object? ToArgument(IntPtr l, int index, LuaState state)
    {
        // ToObject would quietly turn a released object into null, so the check has to come before
        // it.
        if (LuaNative.lua_type(l, index) == LuaNative.TypeUserData && state.Objects.IsReleased(l, index))
            throw new LuaBindingException($"a {ValueConverter.Released} can't be passed to the host");
        return ToObject(l, index, state);
    }

    /// <summary>An enum's bits as a signed 64-bit number, without boxing.</summary>
    private static class EnumBits<T>
    {
        /// <summary>
        /// Computed once per enum type; it matters only when widening, where the top bit has to be
        /// read as a sign or as a value.
        /// </summary>
        private static readonly bool Signed = typeof(T).IsEnum && Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) is
            TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64;

        /// <summary>
        /// The size of T selects how many low bits are kept, and those are reinterpreted as the
        /// enum. Unsigned carriers serve signed enums too, since the bits are the same: -1 becomes
        /// the byte 0xFF, which an sbyte enum reads as -1. There is no range check, so 257 read
        /// into a byte enum gives 1.
        /// </summary>
        public static T FromInt64(long value)
        {
            switch (Unsafe.SizeOf<T>())
            {
                case 1:
                    var b = (byte)value;
                    return Unsafe.As<byte, T>(ref b);
                case 2:
                    var s = (ushort)value;
                    return Unsafe.As<ushort, T>(ref s);
                case 4:
                    var i = (uint)value;
                    return Unsafe.As<uint, T>(ref i);
                default:
                    return Unsafe.As<long, T>(ref value);
            }
        }

        /// <summary>
        /// Reads the enum through its real width and sign before widening: the byte 0xFF becomes -1
        /// for an sbyte enum and 255 for a byte enum. Eight-byte enums need no distinction, because
        /// their bits already fill the result.
        /// </summary>
        public static long ToInt64(T value)
        {
            switch (Unsafe.SizeOf<T>())
            {
                case 1:
                    return Signed ? Unsafe.As<T, sbyte>(ref value) : Unsafe.As<T, byte>(ref value);
                case 2:
                    return Signed ? Unsafe.As<T, short>(ref value) : Unsafe.As<T, ushort>(ref value);
                case 4:
                    return Signed ? Unsafe.As<T, int>(ref value) : Unsafe.As<T, uint>(ref value);
                default:
                    return Unsafe.As<T, long>(ref value);
            }
        }
    }
}
