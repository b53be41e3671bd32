using ZephraEngine;

namespace AVG;

/// <summary>A window over a 3D view; once open, its card target leaves "Center" for the window itself, keeping where it is on screen.</summary>
public class Window3D : Window
{
    public const string CardMoveTargetPath = "Center/CardMoveTarget";

    public override void Open()
    {
        base.Open();
        var target = Transform.Find(CardMoveTargetPath);
        if (target?.Parent?.Parent is { } grandparent)
            target.SetParent(grandparent, worldPositionStays: true);
    }
}
