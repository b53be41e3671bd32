using System.Numerics;
using Vessa;

namespace OperationSim;

/// <summary>
/// Keeps a staff member's flat picture facing the camera while the walkers turn the body in three dimensions,
/// and mirrors it when the body faces left, so that a sprite figure shows the facing the walk asks for.
/// </summary>
public sealed class StaffSprite : Behaviour
{
    /// <summary>How far the facing must point left or right before the picture flips, so that it doesn't flicker.</summary>
    private const float FlipThreshold = 0.1f;

    public SpriteRenderer? picture;

    protected override void OnCreate() => picture ??= GetComponent<SpriteRenderer>();

    protected override void OnLateUpdate()
    {
        var parent = Transform.Parent;
        if (parent is null)
            return;
        var facing = parent.TransformDirection(Vector3.UnitZ);
        if (Transform.Rotation != Quaternion.Identity)
            Transform.Rotation = Quaternion.Identity;
        if (picture is null)
            return;
        if (facing.X < -FlipThreshold)
            picture.flipX = true;
        else if (facing.X > FlipThreshold)
            picture.flipX = false;
    }
}
