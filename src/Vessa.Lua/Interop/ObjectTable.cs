using System.Runtime.CompilerServices;
using Vessa.Lua.Native;

namespace Vessa.Lua.Interop;

/// <summary>
/// Host objects held by one state. A script sees a host object as a userdata holding a slot number; the slot
/// keeps the object alive until Lua collects the userdata. A weak-valued Lua table maps slots to their
/// userdata so that the same object always comes back as the same Lua value while Lua still holds it.
/// A finalizer of another Lua object can still reach a userdata after its own finalizer ran; its slot number
/// is then overwritten with <see cref="ReleasedSlot"/>, so it never stands for the object that reuses the slot.
/// </summary>
internal sealed unsafe class ObjectTable
{
    public const int UserDataSize = 16;

    /// <summary>The slot number of a userdata whose host object was let go.</summary>
    public const long ReleasedSlot = -1;

    private readonly long _magic = Random.Shared.NextInt64(1, long.MaxValue);
    private readonly Dictionary<object, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> _free = new();
    private object?[] _objects = new object?[256];
    private int _used;

    /// <summary>Registry reference of the weak-valued slot → userdata table.</summary>
    public int CacheRef { get; set; }

    /// <summary>Objects currently held for Lua.</summary>
    public int Count { get; private set; }

    /// <summary>Pushes the userdata Lua already has for <paramref name="o"/>; false when there is none alive.</summary>
    public bool TryPushCached(IntPtr l, object o)
    {
        if (!_slotOf.TryGetValue(o, out var slot))
            return false;
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, CacheRef);
        if (LuaNative.lua_rawgeti(l, -1, slot) == LuaNative.TypeUserData)
        {
            LuaNative.lua_copy(l, -1, -2);
            LuaNative.lua_settop(l, -2);
            return true;
        }
        // Collected by Lua but not yet finalized: the old userdata frees its own slot later.
        LuaNative.lua_settop(l, -3);
        return false;
    }

    /// <summary>Pushes a new userdata for <paramref name="o"/>; the caller sets its metatable, then calls <see cref="Remember"/>.</summary>
    public int PushNew(IntPtr l, object o, bool keepIdentity)
    {
        var slot = Add(o);
        if (keepIdentity)
            _slotOf[o] = slot;
        var p = (long*)LuaNative.lua_newuserdatauv(l, UserDataSize, 0);
        p[0] = _magic;
        p[1] = slot;
        return slot;
    }

    /// <summary>Stores the userdata at the top under its slot in the weak cache.</summary>
    public void Remember(IntPtr l, int slot)
    {
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, CacheRef);
        LuaNative.lua_pushvalue(l, -2);
        LuaNative.lua_rawseti(l, -2, slot);
        LuaNative.lua_settop(l, -2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGet(IntPtr l, int index, out object value)
    {
        if (LuaNative.lua_type(l, index) == LuaNative.TypeUserData && LuaNative.lua_rawlen(l, index) == UserDataSize)
        {
            var p = (long*)LuaNative.lua_touserdata(l, index);
            if (p[0] == _magic)
            {
                var slot = p[1];
                if ((ulong)slot < (ulong)_used && _objects[slot] is { } o)
                {
                    value = o;
                    return true;
                }
            }
        }
        value = null!;
        return false;
    }

    /// <summary>Slot of our userdata at <paramref name="index"/>, or -1.</summary>
    public int SlotAt(IntPtr l, int index)
    {
        if (LuaNative.lua_type(l, index) != LuaNative.TypeUserData || LuaNative.lua_rawlen(l, index) != UserDataSize)
            return -1;
        var p = (long*)LuaNative.lua_touserdata(l, index);
        return p[0] == _magic ? (int)p[1] : -1;
    }

    /// <summary>True for our userdata whose finalizer already let its host object go.</summary>
    public bool IsReleased(IntPtr l, int index)
    {
        if (LuaNative.lua_type(l, index) != LuaNative.TypeUserData || LuaNative.lua_rawlen(l, index) != UserDataSize)
            return false;
        var p = (long*)LuaNative.lua_touserdata(l, index);
        return p[0] == _magic && p[1] == ReleasedSlot;
    }

    /// <summary>Called from the finalizer of the userdata at <paramref name="index"/>: lets its object go and marks it released.</summary>
    public void Release(IntPtr l, int index)
    {
        var slot = SlotAt(l, index);
        if (slot < 0)
            return;
        Release(slot);
        ((long*)LuaNative.lua_touserdata(l, index))[1] = ReleasedSlot;
    }

    private void Release(int slot)
    {
        if ((uint)slot >= (uint)_used || _objects[slot] is not { } o)
            return;
        if (_slotOf.TryGetValue(o, out var current) && current == slot)
            _slotOf.Remove(o);
        _objects[slot] = null;
        _free.Push(slot);
        Count--;
    }

    public void Clear()
    {
        _slotOf.Clear();
        _free.Clear();
        Array.Clear(_objects);
        _used = 0;
        Count = 0;
    }

    private int Add(object o)
    {
        int slot;
        if (_free.Count > 0)
        {
            slot = _free.Pop();
        }
        else
        {
            if (_used == _objects.Length)
                Array.Resize(ref _objects, _objects.Length * 2);
            slot = _used++;
        }
        _objects[slot] = o;
        Count++;
        return slot;
    }
}
