using Vessa;
using Vessa.UI;

namespace ZephraEngine;

/// <summary>Puts the text of index <see cref="m_index"/> into <see cref="m_text"/> when created, if the text module is installed.</summary>
public sealed class MultilingualAutoChange : Behaviour
{
    public bool m_auto_change = true;
    public int m_index;
    public Text? m_text;

    protected override void OnCreate()
    {
        if (!m_auto_change)
            return;
        var module = ModuleManager.GetModule<MultilingualyModule>();
        if (module is null)
            return;
        var text = module.GetMultilingualeStr(m_index);
        if (!string.IsNullOrEmpty(text) && m_text is not null)
            m_text.text = text;
    }
}
