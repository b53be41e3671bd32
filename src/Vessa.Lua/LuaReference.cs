using Vessa.Lua.Native;

namespace Vessa.Lua;

/// <summary>
/// A Lua value held by the host through the registry. Dispose releases it at once; a reference that is
/// dropped without Dispose is released by the state on its next call or collection step.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private LuaState? _owner;
    private int _reference = LuaNative.NoRef;

    private protected LuaReference()
    {
    }

    /// <summary>False once disposed, or once its state is gone.</summary>
    public bool IsAlive => _reference > 0 && _owner is { IsDisposed: false };

    /// <summary>Whether this reference was made by <paramref name="state"/> (a host that replaced its state holds one of the old).</summary>
    public bool BelongsTo(LuaState? state) => state is not null && ReferenceEquals(_owner, state);

    internal LuaState Owner => _owner ?? throw new ObjectDisposedException(GetType().Name);

    internal void Attach(LuaState owner, int reference)
    {
        _owner = owner;
        _reference = reference;
    }

    internal void PushTo(IntPtr l, LuaState state)
    {
        if (_reference <= 0)
            throw new ObjectDisposedException(GetType().Name);
        if (!ReferenceEquals(state, _owner))
            throw new InvalidOperationException("A Lua reference can only be used with the state that made it.");
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _reference);
    }

    public void Dispose()
    {
        var owner = _owner;
        var reference = _reference;
        if (reference <= 0 || owner is null)
            return;
        _reference = LuaNative.NoRef;
        // A pooled handle stays registered for finalization: re-registering on every reuse costs more than the call.
        if (!Reused)
            GC.SuppressFinalize(this);
        owner.ReleaseReference(reference);
        OnReleased(owner);
    }

    /// <summary>True for handles that go back to a pool after Dispose.</summary>
    private protected virtual bool Reused => false;

    private protected virtual void OnReleased(LuaState owner)
    {
    }

    ~LuaReference()
    {
        if (_reference > 0)
            _owner?.QueueRelease(_reference);
    }
}
