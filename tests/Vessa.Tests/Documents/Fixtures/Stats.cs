namespace Vessa.Tests.Documents;

/// <summary>A nested plain class holding values, a reference and a nested struct with an asset.</summary>
[Serializable]
public sealed class Stats
{
    public int hp = 10;
    public float[] weights = [];
    public SceneObject? owner;
    public Slot best;
}
