using System.Collections;
using System.Globalization;

namespace ZephraEngine;

/// <summary>Looks texts up by index through the scripts' "UIManager.GetMultilingualeStr", found once when the module is created.</summary>
public sealed class MultilingualyModule : Module<MultilingualyModule>
{
    private readonly string m_funcName = "UIManager.GetMultilingualeStr";

    // The function's name once the scripts were found to define it; without it every lookup yields none.
    private string? m_func;

    public override IEnumerator OnCreated()
    {
        if (ScriptCaller.Current.HasFunction(m_funcName))
            m_func = m_funcName;
        else
            LogWrapper.LogError("[MultilingualManager] Init Failed!!!");
        return Finished();
    }

    /// <summary>The text for <paramref name="index"/>, or null without the script function or when it returns nothing.</summary>
    public string? GetMultilingualeStr(int index)
    {
        if (m_func is null)
            return null;
        var results = ScriptCaller.Current.Call(m_func, index);
        if (results is not { Length: > 0 } || results[0] is null)
            return null;
        return Convert.ToString(results[0], CultureInfo.InvariantCulture);
    }
}
