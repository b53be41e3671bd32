using System.Numerics;
using Vessa;
using ZephraEngine;

namespace AVG;

/// <summary>
/// The card ring of the battle: nine slots fanned out in front of the camera, the middle one largest and the
/// outer ones turned, shrunk and faded. <see cref="Init"/> puts a copy of the card template on each slot;
/// <see cref="Move"/> hands every card's pose for a swipe to the scripts, which apply it.
/// </summary>
public class BattleRingController : Behaviour
{
    public static readonly int maxCount = 9;

    private const int MiddleSlot = 4;

    public float speed = 0.6f;
    public SceneObject? orlet;
    public Action<int, Transform>? initItem;
    public Action<int, Transform, PackedData>? updatePose;
    public AnchorPoint[] anchors = [];
    public Transform[] transforms = [];
    public int[] transIdx2AnchorIdx = [];
    public float baseDx;

    /// <summary>A slot of the ring: where a card sits, how it is turned, scaled and faded there.</summary>
    public sealed record AnchorPoint(Vector3 position, Quaternion rotation, Vector3 scale, float alpha);

    /// <summary>A card's pose for the current swipe.</summary>
    public sealed record PackedData(Vector3 position, Quaternion rotation, Vector3 scale, float alpha);

    /// <summary>The nine slots, left to right: (x, z, turn about the vertical axis in degrees, scale, alpha).</summary>
    private static readonly (float X, float Z, float Turn, float Scale, float Alpha)[] s_slots =
    [
        (-5.6f, 2.62f, 60f, 0.5f, 0f),
        (-4.17f, 1.73f, 45f, 0.6f, 0.4f),
        (-3.2f, 0.75f, 30f, 0.8f, 0.7f),
        (-1.76f, 0f, 0f, 0.9f, 1f),
        (0f, 0f, 0f, 1f, 1f),
        (1.76f, 0f, 0f, 0.9f, 1f),
        (3.2f, 0.75f, -30f, 0.8f, 0.7f),
        (4.17f, 1.73f, -45f, 0.6f, 0.4f),
        (5.6f, 2.62f, -60f, 0.5f, 0f),
    ];

    /// <summary>Builds the slots and one card per slot, each told to the scripts through <see cref="initItem"/>.</summary>
    public void Init()
    {
        anchors = BuildSlots();
        transforms = new Transform[maxCount];
        transIdx2AnchorIdx = new int[maxCount];
        for (var i = 0; i < maxCount; i++)
        {
            SceneObject card;
            if (orlet is { IsAlive: true } template)
            {
                card = SceneObject.Instantiate(template, Transform);
            }
            else
            {
                card = new SceneObject("Card" + i);
                card.Transform.SetParent(Transform, worldPositionStays: false);
            }
            transforms[i] = card.Transform;
            transIdx2AnchorIdx[i] = i;
            Utilities.SafeInvoke(initItem, i, card.Transform);
        }
        baseDx = anchors[MiddleSlot].position.X - anchors[MiddleSlot - 1].position.X;
    }

    /// <summary>
    /// The poses for a swipe of <paramref name="d"/> (world units along x; positive moves the cards right).
    /// The swipe is measured in slot widths: a card whose slot is s sits between slots s + k and s + k + 1
    /// (k the whole widths, wrapped round the nine slots), at the fraction left over; so 0 is the rest pose
    /// and one <see cref="baseDx"/> puts every card on its right-hand neighbour's slot.
    /// </summary>
    public void Move(float d)
    {
        if (anchors.Length != maxCount || transforms.Length != maxCount || !(baseDx > 0f) || !float.IsFinite(d))
            return;
        var widths = d / baseDx;
        var whole = MathF.Floor(widths);
        var t = widths - whole;
        var k = (int)(whole % maxCount);
        for (var i = 0; i < maxCount; i++)
        {
            var from = anchors[Wrap(transIdx2AnchorIdx[i] + k)];
            var to = anchors[Wrap(transIdx2AnchorIdx[i] + k + 1)];
            var pose = new PackedData(
                Vector3.Lerp(from.position, to.position, t),
                Quaternion.Slerp(from.rotation, to.rotation, t),
                Vector3.Lerp(from.scale, to.scale, t),
                from.alpha + (to.alpha - from.alpha) * t);
            Utilities.SafeInvoke(updatePose, i, transforms[i], pose);
        }
    }

    /// <summary>
    /// Ends a swipe of <paramref name="steps"/> whole slots: every card keeps the slot it moved to, so that
    /// <c>Move(0)</c> shows the ring at rest from there.
    /// </summary>
    public void Shift(int steps)
    {
        for (var i = 0; i < transIdx2AnchorIdx.Length; i++)
            transIdx2AnchorIdx[i] = Wrap(transIdx2AnchorIdx[i] + steps);
    }

    /// <summary>The card on slot <paramref name="slot"/>, or -1.</summary>
    public int CardAt(int slot) => Array.IndexOf(transIdx2AnchorIdx, Wrap(slot));

    /// <summary>A slot number brought into 0..8 (negative numbers count from the right end).</summary>
    public static int Wrap(int slot) => ((slot % maxCount) + maxCount) % maxCount;

    private static AnchorPoint[] BuildSlots()
    {
        var slots = new AnchorPoint[maxCount];
        for (var i = 0; i < maxCount; i++)
        {
            var (x, z, turn, scale, alpha) = s_slots[i];
            slots[i] = new AnchorPoint(new Vector3(x, 0f, z), EulerAngles.ToQuaternion(new Vector3(0f, turn, 0f)), new Vector3(scale), alpha);
        }
        return slots;
    }
}
