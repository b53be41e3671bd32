namespace Vessa.Tests.Documents;

/// <summary>Writes what it sees of its fields when its callbacks run.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Log = [];

    public string label = "";
    public SceneObject? peer;
    public TestAsset? icon;

    protected internal override void OnCreate() => Log.Add($"create {label} peer={peer?.Name ?? "-"} icon={icon?.AssetKey ?? "-"}");

    protected internal override void OnEnable() => Log.Add($"enable {label}");
}
