using Vessa;

namespace Vessa.Tests.Support;

/// <summary>A behaviour that writes each life-cycle callback it gets to a shared log as "label:callback".</summary>
public sealed class Recorder : Behaviour
{
    public static readonly List<string> Log = [];

    /// <summary>Logged instead of the object name when set.</summary>
    public string label = "";

    /// <summary>When false, per-frame callbacks are not logged (keeps long runs readable).</summary>
    public bool logFrames = true;

    private string Who => label.Length > 0 ? label : Name;

    protected internal override void OnCreate() => Log.Add($"{Who}:created");
    protected internal override void OnEnable() => Log.Add($"{Who}:enabled");
    protected internal override void OnStart() => Log.Add($"{Who}:started");
    protected internal override void OnUpdate() { if (logFrames) Log.Add($"{Who}:update"); }
    protected internal override void OnLateUpdate() { if (logFrames) Log.Add($"{Who}:late"); }
    protected internal override void OnFixedUpdate() { if (logFrames) Log.Add($"{Who}:fixed"); }
    protected internal override void OnDisable() => Log.Add($"{Who}:disabled");
    protected internal override void OnDestroy() => Log.Add($"{Who}:destroyed");
    protected internal override void OnAppPause(bool paused) => Log.Add($"{Who}:{(paused ? "paused" : "resumed")}");

    public static List<string> Take()
    {
        var copy = Log.ToList();
        Log.Clear();
        return copy;
    }
}
