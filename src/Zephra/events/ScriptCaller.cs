namespace ZephraEngine;

/// <summary>The process-wide way into the scripts; no scripts at all until the script host installs itself.</summary>
public static class ScriptCaller
{
    private static IScriptCaller s_current = NullScriptCaller.Instance;

    public static IScriptCaller Current
    {
        get => s_current;
        set => s_current = value ?? NullScriptCaller.Instance;
    }

    /// <summary>Back to no scripts.</summary>
    public static void Reset() => s_current = NullScriptCaller.Instance;
}
