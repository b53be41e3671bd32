using Vessa;

namespace AVG;

/// <summary>The battle's action-point bar: three segments, as many shown as there are points (0 to 3).</summary>
public class BattleActionPoint : Behaviour
{
    public SceneObject? apBar1;
    public SceneObject? apBar2;
    public SceneObject? apBar3;

    private uint _actionPoint;

    /// <summary>The points; a value above 3 is kept without changing what the bar shows.</summary>
    public uint actionPoint
    {
        get => _actionPoint;
        set
        {
            _actionPoint = value;
            if (value > 3)
                return;
            Show(apBar1, value >= 1);
            Show(apBar2, value >= 2);
            Show(apBar3, value >= 3);
        }
    }

    private static void Show(SceneObject? segment, bool shown)
    {
        if (segment is { IsAlive: true })
            segment.SetActive(shown);
    }
}
