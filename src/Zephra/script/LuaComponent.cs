using Vessa;

/// <summary>One named UI element of a <see cref="LuaComponents"/> list, set in the object template.</summary>
[Serializable]
public sealed class LuaComponent
{
    public string m_name = "";

    public Component? m_component;
}
