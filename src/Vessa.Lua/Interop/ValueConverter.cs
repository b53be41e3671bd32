/*
 * Turns the Lua value at a stack index into an object of a host type, guided by that type's
 * TypeShape. Score and Fits only inspect the value, while ToHost performs the conversion, calling
 * itself for nullables and, through ElementValue, for table elements. Userdata is resolved through
 * the state's Objects, and functions, tables, delegates and coroutines are wrapped by the state.
 * Score, Fits and ToHost each switch on HostKind, so a new kind or a changed rule has to be
 * carried through all three.
 */
using System.Collections;
using System.Globalization;
using Vessa.Lua.Native;

namespace Vessa.Lua.Interop;

/// <summary>
/// Lua value → host value for any host type. <see cref="Score"/> tells how well a value fits (0: not at all,
/// 3: exactly) so that overloads can be chosen; <see cref="ToHost"/> converts or throws a binding error.
/// </summary>
internal static unsafe class ValueConverter
{
    /// <summary>How a userdata whose host object was let go is named in messages.</summary>
    public const string Released = "released host object";

    /// <summary>
    /// Missing arguments count as nil: Lua's type code for none is below that of nil, which is why
    /// several cases test type &lt;= TypeNil. Kinds that can hold a host object hand userdata to
    /// HostScore.
    /// </summary>
    public static int Score(IntPtr l, int index, TypeShape shape, LuaState state)
    {
        var type = LuaNative.lua_type(l, index);
        switch (shape.Kind)
        {
            case HostKind.Integer:
                // With overloads for Int32 and Double, the Lua value 5 scores 3 here and 2 as
                // Float, while 5.0 scores 1 here and 3 as Float, so each goes to its natural
                // overload.
                return type == LuaNative.TypeNumber ? (LuaNative.lua_isinteger(l, index) != 0 ? 3 : 1) : 0;
            case HostKind.Float:
                return type == LuaNative.TypeNumber ? (LuaNative.lua_isinteger(l, index) != 0 ? 2 : 3) : 0;
            case HostKind.Boolean:
                return type == LuaNative.TypeBoolean ? 3 : type <= LuaNative.TypeNil ? 1 : 0;
            case HostKind.String:
                return type switch
                {
                    LuaNative.TypeString => 3,
                    LuaNative.TypeNil or LuaNative.TypeNone => 2,
                    LuaNative.TypeNumber => 1,
                    _ => 0,
                };
            case HostKind.Char:
                // The length of the string isn't looked at here; ReadChar refuses one that isn't a
                // single character. A String overload wins with 3.
                return type is LuaNative.TypeString or LuaNative.TypeNumber ? 1 : 0;
            case HostKind.Enum:
                // A string scores without its name being looked up, so an unknown name surfaces as
                // an error from ReadEnum, not as a failed match.
                return type == LuaNative.TypeString || (type == LuaNative.TypeNumber && LuaNative.lua_isinteger(l, index) != 0) ? 2 : 0;
            case HostKind.Object:
                // Takes anything, nil included, at the lowest passing score, so that an overload
                // with a closer type wins.
                return 1;
            case HostKind.Function:
                return type == LuaNative.TypeFunction ? 3 : type <= LuaNative.TypeNil ? 1 : 0;
            case HostKind.Table:
                return type == LuaNative.TypeTable ? 3 : type <= LuaNative.TypeNil ? 1 : 0;
            case HostKind.Delegate:
                return type switch
                {
                    LuaNative.TypeFunction => 2,
                    LuaNative.TypeNil or LuaNative.TypeNone => 1,
                    LuaNative.TypeUserData => HostScore(l, index, shape, state),
                    _ => 0,
                };
            case HostKind.Enumerator:
                return type switch
                {
                    LuaNative.TypeFunction or LuaNative.TypeThread => 2,
                    LuaNative.TypeNil or LuaNative.TypeNone => 1,
                    LuaNative.TypeUserData => HostScore(l, index, shape, state),
                    _ => 0,
                };
            case HostKind.Bytes:
                return type switch
                {
                    LuaNative.TypeString => 3,
                    LuaNative.TypeTable => 1,
                    LuaNative.TypeNil or LuaNative.TypeNone => 1,
                    LuaNative.TypeUserData => HostScore(l, index, shape, state),
                    _ => 0,
                };
            case HostKind.Collection:
                return type switch
                {
                    LuaNative.TypeTable => 2,
                    LuaNative.TypeNil or LuaNative.TypeNone => 1,
                    LuaNative.TypeUserData => HostScore(l, index, shape, state),
                    _ => 0,
                };
            case HostKind.Type:
                return type switch
                {
                    LuaNative.TypeTable => state.ClassTypeAt(l, index) is null ? 0 : 3,
                    LuaNative.TypeNil or LuaNative.TypeNone => 1,
                    LuaNative.TypeUserData => HostScore(l, index, shape, state),
                    _ => 0,
                };
            case HostKind.Nullable:
                // Nil scores 2 here against 0 for the plain value type, so an Int32? overload is
                // picked over an Int32 one when nil is passed.
                return type <= LuaNative.TypeNil ? 2 : Score(l, index, shape.Inner!, state);
            default:
                return type switch
                {
                    LuaNative.TypeUserData => HostScore(l, index, shape, state),
                    LuaNative.TypeNil or LuaNative.TypeNone => shape.Type.IsValueType ? 0 : 1,
                    _ => 0,
                };
        }
    }

    /// <summary>
    /// Whether <see cref="ToHost"/> can take the value, checking only the Lua type where that is enough
    /// (a float that isn't whole is refused later, when an integer is read).
    /// </summary>
    public static bool Fits(IntPtr l, int index, TypeShape shape, LuaState state)
    {
        // The kinds spelled out here must agree with Score > 0; they merely skip its ranking work,
        // such as the integer test on numbers. Other kinds need Score itself, as their answer may
        // hang on the host object behind the value.
        switch (shape.Kind)
        {
            case HostKind.Integer or HostKind.Float:
                return LuaNative.lua_type(l, index) == LuaNative.TypeNumber;
            case HostKind.Boolean:
                return LuaNative.lua_type(l, index) is LuaNative.TypeBoolean or LuaNative.TypeNil or LuaNative.TypeNone;
            case HostKind.String:
                return LuaNative.lua_type(l, index) is LuaNative.TypeString or LuaNative.TypeNil or LuaNative.TypeNone or LuaNative.TypeNumber;
            case HostKind.Object:
                return true;
            default:
                return Score(l, index, shape, state) > 0;
        }
    }

    public static object? ToHost(IntPtr l, int index, TypeShape shape, LuaState state)
    {
        var type = LuaNative.lua_type(l, index);
        // Nil becomes the default even for value types that Score rates 0, so a caller that wants
        // nil refused for an Int32 has to ask Score or Fits first, as ElementValue does. Object is
        // let through because ToArgument handles its values.
        if (type <= LuaNative.TypeNil && shape.Kind != HostKind.Object)
            return shape.DefaultValue;
        switch (shape.Kind)
        {
            case HostKind.Integer:
                // ChangeType boxes the number as the exact declared type and checks its range: 300
                // for a Byte throws an OverflowException instead of wrapping to 44.
                return Convert.ChangeType(LuaValues.ReadInt64(l, index), shape.Type, CultureInfo.InvariantCulture);
            case HostKind.Float:
                return Convert.ChangeType(LuaValues.ReadDouble(l, index), shape.Type, CultureInfo.InvariantCulture);
            case HostKind.Boolean:
                // The type is checked first because lua_toboolean accepts any value by truthiness
                // and would turn the number 0 into true.
                return type == LuaNative.TypeBoolean ? LuaNative.lua_toboolean(l, index) != 0 : throw Mismatch(l, index, shape);
            case HostKind.String:
                return LuaValues.ReadString(l, index);
            case HostKind.Char:
                return ReadChar(l, index, shape);
            case HostKind.Enum:
                return ReadEnum(l, index, shape);
            case HostKind.Object:
                return LuaValues.ToArgument(l, index, state);
            case HostKind.Function:
                // Made outside the pool, so disposing the handle doesn't put the object up for
                // reuse while host code may still hold it.
                return type == LuaNative.TypeFunction ? state.WrapFunction(l, index, pooled: false) : throw Mismatch(l, index, shape);
            case HostKind.Table:
                return type == LuaNative.TypeTable ? state.WrapTable(l, index) : throw Mismatch(l, index, shape);
            case HostKind.Delegate:
                return type == LuaNative.TypeFunction ? state.GetDelegate(l, index, shape.Type) : HostValue(l, index, shape, state);
            case HostKind.Enumerator:
                // Unusable gives the reason as text, or null when the coroutine can be wrapped;
                // checking here reports a bad one at conversion, not when the routine is first
                // advanced.
                if (type == LuaNative.TypeThread && LuaRoutine.Unusable(LuaNative.lua_tothread(l, index), state) is { } unusable)
                    throw new LuaBindingException("a suspended coroutine expected, got " + unusable);
                return type is LuaNative.TypeFunction or LuaNative.TypeThread ? state.WrapRoutine(l, index) : HostValue(l, index, shape, state);
            case HostKind.Bytes:
                return type switch
                {
                    LuaNative.TypeString => LuaStrings.ReadBytes(l, index),
                    LuaNative.TypeTable => TableToArray(l, index, typeof(byte), state),
                    _ => HostValue(l, index, shape, state),
                };
            case HostKind.Collection:
                return type == LuaNative.TypeTable ? TableToCollection(l, index, shape, state) : HostValue(l, index, shape, state);
            case HostKind.Type:
                // Only a table that ClassTypeAt recognises as a class table yields a type; an
                // ordinary table is a mismatch.
                return type == LuaNative.TypeTable ? state.ClassTypeAt(l, index) ?? throw Mismatch(l, index, shape) : HostValue(l, index, shape, state);
            case HostKind.Nullable:
                // Nil was answered above with null. A boxed nullable is the same as its boxed
                // inner value, so the inner result needs no wrapping.
                return ToHost(l, index, shape.Inner!, state);
            default:
                return HostValue(l, index, shape, state);
        }
    }

    /// <summary>
    /// Describes without the state, so userdata is named by its Lua type here; HostValue passes the
    /// state to get the host type's name.
    /// </summary>
    public static LuaBindingException Mismatch(IntPtr l, int index, TypeShape shape) =>
        new($"{shape.DisplayName} expected, got {Describe(l, index)}");

    /// <summary>Lua type of a value for messages; host objects by their type name.</summary>
    public static string Describe(IntPtr l, int index, LuaState? state = null)
    {
        var type = LuaNative.lua_type(l, index);
        if (type == LuaNative.TypeUserData && state is not null)
        {
            if (state.Objects.TryGet(l, index, out var o))
                return TypeShape.NameOf(o.GetType());
            if (state.Objects.IsReleased(l, index))
                return Released;
        }
        return LuaStrings.TypeName(type);
    }

    /// <summary>
    /// An exact type scores 3 and a derived or implementing one 2, so an overload taking the
    /// object's own class beats one taking its base class or interface.
    /// </summary>
    private static int HostScore(IntPtr l, int index, TypeShape shape, LuaState state)
    {
        if (!state.Objects.TryGet(l, index, out var o))
            return 0;
        if (o.GetType() == shape.Type)
            return 3;
        return shape.Type.IsInstanceOfType(o) ? 2 : 0;
    }

    /// <summary>
    /// A value with no live host object and one of the wrong type end in the same error, told apart
    /// by what Describe finds.
    /// </summary>
    private static object HostValue(IntPtr l, int index, TypeShape shape, LuaState state)
    {
        if (state.Objects.TryGet(l, index, out var o) && shape.Type.IsInstanceOfType(o))
            return o;
        throw new LuaBindingException($"{shape.DisplayName} expected, got {Describe(l, index, state)}");
    }

    private static object ReadChar(IntPtr l, int index, TypeShape shape)
    {
        var type = LuaNative.lua_type(l, index);
        if (type == LuaNative.TypeString)
        {
            var s = LuaStrings.Read(l, index);
            // Length counts UTF-16 units, so an empty string and a character outside the basic
            // plane, such as most emoji (length 2), both fall through to the mismatch.
            if (s.Length == 1)
                return s[0];
        }
        else if (type == LuaNative.TypeNumber)
        {
            // The number is taken as a character code: 65 gives 'A'. Outside 0 to 65535 the
            // checked cast throws an OverflowException instead of wrapping.
            return checked((char)LuaValues.ReadInt64(l, index));
        }
        throw Mismatch(l, index, shape);
    }

    private static object ReadEnum(IntPtr l, int index, TypeShape shape)
    {
        var type = LuaNative.lua_type(l, index);
        if (type == LuaNative.TypeString)
        {
            var name = LuaStrings.Read(l, index);
            // Case matters. TryParse also takes comma-separated names, which are combined, and
            // numbers written as text.
            if (Enum.TryParse(shape.Type, name, ignoreCase: false, out var value))
                return value!;
            throw new LuaBindingException($"'{name}' is not a name of {shape.DisplayName}");
        }
        // ToObject doesn't require a named member for the number, so combined flags get through.
        if (type == LuaNative.TypeNumber)
            return Enum.ToObject(shape.Type, LuaValues.ReadInt64(l, index));
        throw Mismatch(l, index, shape);
    }

    private static object TableToCollection(IntPtr l, int index, TypeShape shape, LuaState state)
    {
        var element = shape.Element!;
        if (shape.Type.IsArray)
            return TableToArray(l, index, element, state);
        // The raw length ignores a __len metamethod. Just the entries 1 to count are read; named
        // keys in the table are passed over.
        var count = (int)LuaNative.lua_rawlen(l, index);
        // A List<T> fits every non-array type that Classify marks as a Collection, and the
        // non-generic IList lets elements be added without knowing T at compile time.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), count)!;
        var elementShape = TypeShape.Of(element);
        // Made absolute before anything is pushed: with an element on top, -1 would mean that
        // element and no longer the table.
        index = LuaNative.lua_absindex(l, index);
        LuaNative.EnsureStack(l, 4);
        for (var i = 1; i <= count; i++)
        {
            LuaNative.lua_rawgeti(l, index, i);
            try
            {
                list.Add(ElementValue(l, elementShape, state, i));
            }
            finally
            {
                // Pops the element even when its conversion throws, so the stack is level again
                // for whoever handles the error.
                LuaNative.lua_settop(l, -2);
            }
        }
        return list;
    }

    /// <summary>
    /// Serves arrays of any element type, and byte[] given as a table; there, every number passes
    /// the Byte range check in ToHost.
    /// </summary>
    private static Array TableToArray(IntPtr l, int index, Type element, LuaState state)
    {
        var count = (int)LuaNative.lua_rawlen(l, index);
        var array = Array.CreateInstance(element, count);
        var elementShape = TypeShape.Of(element);
        index = LuaNative.lua_absindex(l, index);
        LuaNative.EnsureStack(l, 4);
        for (var i = 1; i <= count; i++)
        {
            LuaNative.lua_rawgeti(l, index, i);
            try
            {
                // Lua counts from 1 and the array from 0, so element 1 goes to slot 0.
                array.SetValue(ElementValue(l, elementShape, state, i), i - 1);
            }
            finally
            {
                LuaNative.lua_settop(l, -2);
            }
        }
        return array;
    }

    private static object? ElementValue(IntPtr l, TypeShape elementShape, LuaState state, int position)
    {
        // Without this check, ToHost would quietly turn a nil element into a zero. As it is, a nil
        // among Int32 elements is an error that names its Lua position, while among String
        // elements it scores 2 and becomes null.
        if (Score(l, -1, elementShape, state) == 0)
            throw new LuaBindingException($"element {position}: {elementShape.DisplayName} expected, got {Describe(l, -1, state)}");
        return ToHost(l, -1, elementShape, state);
    }
}
