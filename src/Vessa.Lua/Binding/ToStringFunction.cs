/*
 * Produces the text Lua's tostring shows for a host object, with fallback texts for handles that
 * no longer resolve to one.
 */
using Vessa.Lua.Interop;

namespace Vessa.Lua.Binding;

/// <summary>__tostring of host objects.</summary>
internal sealed class ToStringFunction(LuaState state) : HostFunction(state)
{
    public override int Invoke(IntPtr l)
    {
        string text;
        if (!State.Objects.TryGet(l, 1, out var o))
        {
            text = State.Objects.IsReleased(l, 1) ? ValueConverter.Released : "userdata";
        }
        else
        {
            // This function is stored without the raising wrapper, so a throwing ToString is
            // turned into text here.
            try
            {
                text = o.ToString() ?? TypeShape.NameOf(o.GetType());
            }
            catch (Exception e)
            {
                text = $"{TypeShape.NameOf(o.GetType())} (ToString failed: {e.Message})";
            }
        }
        LuaStrings.Push(l, text);
        return 1;
    }
}
