/*
 * Builds the Lua tables through which scripts reach host types, from the members that TypeMetadata
 * collects. PushMetatable serves instances: it builds a type's metatable on first use, keeps it in
 * the registry and pushes it from there afterwards. Publish serves the types themselves: it fills
 * a class table under a dotted global name, then recurses into public nested types. Both hand
 * their tables to a prelude function that completes them, and the order of the pushed values is
 * the argument order of that call. Both also restore the stack top in a finally block, so a
 * failure leaves no stray values behind.
 */
using Vessa.Lua.Interop;
using Vessa.Lua.Native;

namespace Vessa.Lua.Binding;

/// <summary>
/// One state's Lua side of the host types: a metatable per runtime type of the objects it has seen, and the
/// class tables of registered types, published under their full names as nested global tables.
/// </summary>
internal sealed class TypeBindings
{
    private readonly LuaState _state;
    /// <summary>
    /// Maps a type to the registry reference of its metatable; the integers mean something only in
    /// this state's registry.
    /// </summary>
    private readonly Dictionary<Type, int> _metatables = [];
    /// <summary>
    /// Doubles as the flag for the shared functions: while it is NoRef, EnsureShared still has to
    /// create them.
    /// </summary>
    private int _releaseRef = LuaNative.NoRef;
    private int _toStringRef;
    private int _equalsRef;
    private int _lengthRef;

    public TypeBindings(LuaState state)
    {
        _state = state;
    }

    public void PushMetatable(IntPtr l, Type type)
    {
        if (!_metatables.TryGetValue(type, out var reference))
        {
            // The reference is stored only after the build succeeds, so a build that throws leaves
            // no entry and the next push tries again.
            reference = BuildMetatable(l, type);
            _metatables[type] = reference;
        }
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, reference);
    }

    /// <summary>Creates or fills the class table of <paramref name="type"/> at the dotted <paramref name="luaName"/>.</summary>
    public void Publish(IntPtr l, Type type, string luaName, Func<Type, bool> registeredApart)
    {
        var metadata = TypeMetadata.Of(type);
        var top = LuaNative.lua_gettop(l);
        LuaNative.EnsureStack(l, 16);
        try
        {
            // The table may already exist, made by an earlier Publish or by a script; its other
            // entries stay and only equal keys are overwritten. Its absolute index is taken next
            // because the pushes below shift relative ones.
            PushTableAt(l, luaName);
            var table = LuaNative.lua_gettop(l);
            foreach (var (name, group) in metadata.StaticMethods)
            {
                LuaStrings.Push(l, name);
                PushWrapped(l, new GroupFunction(_state, group), group.ResultCount, group.FixedArity);
                LuaNative.lua_rawset(l, table);
            }
            foreach (var (name, value) in metadata.Constants)
            {
                LuaStrings.Push(l, name);
                LuaValues.PushObject(l, _state, value);
                LuaNative.lua_rawset(l, table);
            }
            if (type.IsEnum)
                PublishEnumNames(l, table, metadata);
            // Written after static methods and constants, so on a type with usable constructors
            // the key New means construction even if a static member has that name.
            if (metadata.Constructors is { } constructors)
            {
                LuaStrings.Push(l, "New");
                PushWrapped(l, new GroupFunction(_state, constructors), constructors.ResultCount, constructors.FixedArity);
                LuaNative.lua_rawset(l, table);
            }
            // The key is a light userdata rather than a string, so it can't collide with a member
            // name.
            LuaNative.lua_pushlightuserdata(l, BridgeKeys.ClassType);
            LuaValues.PushObject(l, _state, type);
            LuaNative.lua_rawset(l, table);

            // The call takes six arguments in this order: class table, a small table holding
            // __name, display name, static getters, static setters, and the constructor group or
            // nil. The nil keeps the count at six for types without constructors.
            _state.PushPrelude(l, PreludeFunction.Class);
            LuaNative.lua_pushvalue(l, table);
            LuaNative.lua_createtable(l, 0, 4);
            LuaStrings.Push(l, "__name");
            LuaStrings.Push(l, metadata.DisplayName);
            LuaNative.lua_rawset(l, -3);
            LuaStrings.Push(l, metadata.DisplayName);
            PushRawTable(l, metadata.StaticGetters);
            PushRawTable(l, metadata.StaticSetters);
            // Pushed without the wrapper, unlike New above, so the prelude function receives the
            // bare host function and sees the failure key itself.
            if (metadata.Constructors is { } ctor)
                _state.PushHostFunction(l, new GroupFunction(_state, ctor));
            else
                LuaNative.lua_pushnil(l);
            _state.CallInternal(l, 6, 0);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
        // Runs after the stack is restored, so nesting depth doesn't pile up Lua stack slots. With
        // luaName "Game.Unit", a nested type State lands at "Game.Unit.State". A type the callback
        // claims is skipped together with its own nested types.
        foreach (var nested in type.GetNestedTypes(System.Reflection.BindingFlags.Public))
        {
            if (!nested.ContainsGenericParameters && !registeredApart(nested))
                Publish(l, nested, luaName + "." + nested.Name, registeredApart);
        }
    }

    /// <summary>
    /// Adds the reverse mapping from number to name beside the name entries. If A and B both equal
    /// 1, whichever comes first in Constants becomes the text for 1, because later ones find the
    /// slot filled.
    /// </summary>
    private static void PublishEnumNames(IntPtr l, int table, TypeMetadata metadata)
    {
        foreach (var (name, value) in metadata.Constants)
        {
            var number = LuaValues.EnumToInt64((Enum)value!);
            LuaNative.lua_pushinteger(l, number);
            if (LuaNative.lua_rawget(l, table) == LuaNative.TypeNil)
            {
                LuaNative.lua_pushinteger(l, number);
                LuaStrings.Push(l, name);
                LuaNative.lua_rawset(l, table);
            }
            // Drops the one value lua_rawget pushed, so each round leaves the stack level.
            LuaNative.lua_settop(l, -2);
        }
    }

    /// <summary>Walks or makes the nested tables of a dotted name and leaves the last one on the stack.</summary>
    private static void PushTableAt(IntPtr l, string dotted)
    {
        // For "A.B" this fetches or creates A in the globals, then B in A. Each round pushes the
        // child and removes its parent, so exactly one table remains. Raw access keeps metamethods
        // on existing tables from running.
        LuaNative.PushGlobalTable(l);
        foreach (var segment in dotted.Split('.'))
        {
            LuaStrings.Push(l, segment);
            // Anything but a table at this name, including a script's own value, is replaced by a
            // new table. After the pushes the parent sits at -4, below the new table, the key and
            // the copy.
            if (LuaNative.lua_rawget(l, -2) != LuaNative.TypeTable)
            {
                LuaNative.lua_settop(l, -2);
                LuaNative.lua_createtable(l, 0, 4);
                LuaStrings.Push(l, segment);
                LuaNative.lua_pushvalue(l, -2);
                LuaNative.lua_rawset(l, -4);
            }
            LuaNative.lua_remove(l, -2);
        }
    }

    /// <summary>
    /// Returns a registry reference, not a stack value: the finally block clears what was pushed,
    /// and the reference keeps the metatable alive.
    /// </summary>
    private int BuildMetatable(IntPtr l, Type type)
    {
        var metadata = TypeMetadata.Of(type);
        var top = LuaNative.lua_gettop(l);
        LuaNative.EnsureStack(l, 16);
        try
        {
            EnsureShared(l);
            LuaNative.lua_createtable(l, 0, 8);
            var mt = LuaNative.lua_gettop(l);
            SetShared(l, mt, "__gc", _releaseRef);
            SetShared(l, mt, "__tostring", _toStringRef);
            SetShared(l, mt, "__eq", _equalsRef);
            if (metadata.HasLength)
                SetShared(l, mt, "__len", _lengthRef);
            LuaStrings.Push(l, "__name");
            LuaStrings.Push(l, metadata.DisplayName);
            LuaNative.lua_rawset(l, mt);

            // The call takes seven arguments in this order: metatable, display name, methods,
            // getters, setters, index getter, index setter. Adding or dropping a push means
            // changing the count below and the prelude function too.
            _state.PushPrelude(l, PreludeFunction.Instance);
            LuaNative.lua_pushvalue(l, mt);
            LuaStrings.Push(l, metadata.DisplayName);
            LuaNative.lua_createtable(l, 0, metadata.InstanceMethods.Count);
            var methods = LuaNative.lua_gettop(l);
            foreach (var (name, group) in metadata.InstanceMethods)
            {
                LuaStrings.Push(l, name);
                PushWrapped(l, new GroupFunction(_state, group), group.ResultCount, group.FixedArity);
                LuaNative.lua_rawset(l, methods);
            }
            // Makes a delegate object callable like a function. It reuses the wrapped Invoke
            // entry, so the methods table must be filled first; Lua passes the called object as
            // first argument, just as obj:Invoke(...) does.
            if (typeof(Delegate).IsAssignableFrom(type))
            {
                LuaStrings.Push(l, "__call");
                LuaStrings.Push(l, "Invoke");
                LuaNative.lua_rawget(l, methods);
                LuaNative.lua_rawset(l, mt);
            }
            PushRawTable(l, metadata.InstanceGetters);
            PushRawTable(l, metadata.InstanceSetters);
            if (metadata.IsList)
            {
                _state.PushHostFunction(l, new IndexGetFunction(_state));
                _state.PushHostFunction(l, new IndexSetFunction(_state, TypeShape.Of(metadata.ListElement!)));
            }
            else
            {
                // Two nils hold the places of the index functions, keeping the argument count at
                // seven.
                LuaNative.lua_pushnil(l);
                LuaNative.lua_pushnil(l);
            }
            _state.CallInternal(l, 7, 0);
            LuaNative.lua_pushvalue(l, mt);
            return _state.CreateReference(l);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }

    private void EnsureShared(IntPtr l)
    {
        if (_releaseRef != LuaNative.NoRef)
            return;
        _releaseRef = SharedRef(l, new ReleaseFunction(_state));
        _toStringRef = SharedRef(l, new ToStringFunction(_state));
        _equalsRef = SharedRef(l, new EqualsFunction(_state));
        // Length alone gets the raising wrapper here; the three above are stored bare, so Lua
        // receives whatever they return directly.
        PushWrapped(l, new LengthFunction(_state), resultCount: 1);
        _lengthRef = _state.CreateReference(l);
    }

    private int SharedRef(IntPtr l, HostFunction function)
    {
        _state.PushHostFunction(l, function);
        return _state.CreateReference(l);
    }

    private static void SetShared(IntPtr l, int mt, string name, int reference)
    {
        LuaStrings.Push(l, name);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, reference);
        LuaNative.lua_rawset(l, mt);
    }

    /// <summary>
    /// Maps names to bare host functions. No wrapper is added, so a failure reaches the caller as
    /// the failure key and a message.
    /// </summary>
    private void PushRawTable(IntPtr l, Dictionary<string, CallableGroup> groups)
    {
        LuaNative.lua_createtable(l, 0, groups.Count);
        foreach (var (name, group) in groups)
        {
            LuaStrings.Push(l, name);
            _state.PushHostFunction(l, new GroupFunction(_state, group));
            LuaNative.lua_rawset(l, -3);
        }
    }

    /// <summary>Pushes the function inside the Lua wrapper that raises its failures.</summary>
    internal void PushWrapped(IntPtr l, HostFunction function, int resultCount, int fixedArity = -1)
    {
        // A known arity within the limit and at most one result selects a fixed wrapper; the
        // default of -1 never does. A method with two results, such as a bool plus an out value,
        // goes to WrapN.
        if (resultCount is 0 or 1 && fixedArity is >= 0 and <= Prelude.MaxFixedArity)
        {
            _state.PushFixedWrapper(l, fixedArity, resultCount);
        }
        else
        {
            _state.PushPrelude(l, resultCount switch
            {
                0 => PreludeFunction.Wrap0,
                1 => PreludeFunction.Wrap1,
                _ => PreludeFunction.WrapN,
            });
        }
        // The wrapper maker is on the stack already; calling it with the host function as its one
        // argument replaces both with the wrapped function.
        _state.PushHostFunction(l, function);
        _state.CallInternal(l, 1, 1);
    }
}
