using Vessa.Lua.Native;

namespace Vessa.Lua.Interop;

/// <summary>
/// The delegates made from a state's Lua functions. The same function gives the same delegate while that
/// delegate lives, so a handler added from Lua can be removed with the same function.
/// </summary>
internal sealed class DelegateCache
{
    private readonly Dictionary<(IntPtr Function, Type Type), WeakReference<Delegate>> _delegates = [];
    private int _pruneAt = 64;

    public Delegate Get(IntPtr l, int index, Type delegateType, LuaState state)
    {
        var key = (LuaNative.lua_topointer(l, index), delegateType);
        if (_delegates.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing))
            return existing;
        var function = state.WrapFunction(l, index, pooled: false);
        Delegate made;
        try
        {
            made = DelegateFactory.Create(delegateType, function);
        }
        catch
        {
            function.Dispose();
            throw;
        }
        _delegates[key] = new WeakReference<Delegate>(made);
        if (_delegates.Count >= _pruneAt)
            Prune();
        return made;
    }

    public void Clear() => _delegates.Clear();

    private void Prune()
    {
        foreach (var (key, weak) in _delegates.ToArray())
        {
            if (!weak.TryGetTarget(out _))
                _delegates.Remove(key);
        }
        _pruneAt = Math.Max(64, _delegates.Count * 2);
    }
}
