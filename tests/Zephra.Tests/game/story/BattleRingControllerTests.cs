/*
 * Checks BattleRingController, which spreads nine cards over nine fixed slots and slides them
 * round as a ring. The constructor hooks initItem and updatePose to record what the ring makes and
 * where it puts each card, then calls Init. Move takes a swipe distance and reports a pose for
 * each card through updatePose, without changing which card belongs to which slot. Shift makes a
 * finished swipe permanent by changing transIdx2AnchorIdx, and the next Move starts from there.
 */
using System.Numerics;
using AVG;
using Vessa;
using Vessa.Tests.Support;

namespace ZephraEngine.Tests.Game.Story;

public sealed class BattleRingControllerTests : EngineTest
{
    private readonly BattleRingController _ring;
    private readonly List<(int Index, string Name)> _made = [];
    private readonly Dictionary<int, BattleRingController.PackedData> _poses = [];

    public BattleRingControllerTests()
    {
        var template = new SceneObject("CardTemplate");
        template.AddComponent<BattleCardData>();
        _ring = new SceneObject("Ring").AddComponent<BattleRingController>();
        // The template and both callbacks must be in place before Init, because Init copies the
        // template and reports each copy through initItem.
        _ring.orlet = template;
        _ring.initItem = (i, t) => _made.Add((i, t.SceneObject.Name));
        _ring.updatePose = (i, t, pose) =>
        {
            Assert.Same(_ring.transforms[i], t);
            _poses[i] = pose;
        };
        _ring.Init();
    }

    /// <summary>
    /// Columns are slot, x, z, turn in degrees, scale and alpha. Slots mirror around slot 4, with x
    /// and turn changing sign. Both end slots have alpha 0, so a card wrapping from one end to the
    /// other stays invisible on the way.
    /// </summary>
    public static TheoryData<int, float, float, float, float, float> Slots => new()
    {
        { 0, -5.6f, 2.62f, 60f, 0.5f, 0f },
        { 1, -4.17f, 1.73f, 45f, 0.6f, 0.4f },
        { 2, -3.2f, 0.75f, 30f, 0.8f, 0.7f },
        { 3, -1.76f, 0f, 0f, 0.9f, 1f },
        { 4, 0f, 0f, 0f, 1f, 1f },
        { 5, 1.76f, 0f, 0f, 0.9f, 1f },
        { 6, 3.2f, 0.75f, -30f, 0.8f, 0.7f },
        { 7, 4.17f, 1.73f, -45f, 0.6f, 0.4f },
        { 8, 5.6f, 2.62f, -60f, 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void The_nine_slots_fan_out_from_the_middle(int slot, float x, float z, float turn, float scale, float alpha)
    {
        var a = _ring.anchors[slot];
        Assert.Equal(new Vector3(x, 0f, z), a.position);
        var expectedTurn = EulerAngles.ToQuaternion(new Vector3(0f, turn, 0f));
        // A quaternion and its negative describe the same rotation, so the size of the dot product
        // is compared and not its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(expectedTurn, a.rotation)) > 0.99999f, $"slot {slot} turned {EulerAngles.FromQuaternion(a.rotation)}");
        Assert.Equal(new Vector3(scale), a.scale);
        Assert.Equal(alpha, a.alpha);
    }

    [Fact]
    public void Init_puts_a_copy_of_the_template_on_every_slot_under_the_ring()
    {
        Assert.Equal(9, BattleRingController.maxCount);
        Assert.Equal(Enumerable.Range(0, 9), _made.Select(m => m.Index));
        Assert.Equal(Enumerable.Range(0, 9), _ring.transIdx2AnchorIdx);
        Assert.All(_ring.transforms, t => Assert.Same(_ring.Transform, t.Parent));
        Assert.All(_ring.transforms, t => Assert.NotNull(t.SceneObject.GetComponent<BattleCardData>()));
        Assert.Equal(9, _ring.transforms.Distinct().Count());
        // One slot width is the gap between the middle slot and its neighbour, 1.76, although the
        // outer slots lie at other distances; swipes are counted in this unit.
        Assert.Equal(1.76f, _ring.baseDx, 5);
    }

    // Offsets in slot widths, across a whole turn both ways.
    public static TheoryData<float> Offsets => new() { -9f, -7.5f, -4f, -1f, -0.25f, 0f, 0.25f, 0.5f, 1f, 3.75f, 8f, 9f, 13f };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void A_swipe_puts_each_card_between_the_slots_it_moved_across(float widths)
    {
        _ring.Move(widths * _ring.baseDx);

        Assert.Equal(9, _poses.Count);
        // Floor, not truncation, keeps t between 0 and 1 for leftward swipes. At −0.25 widths
        // whole is −1 and t is 0.75, so card 4 is three quarters of the way from slot 3 to slot 4.
        var whole = (int)MathF.Floor(widths);
        var t = widths - whole;
        for (var card = 0; card < 9; card++)
        {
            // The remainder of a negative number is negative in C#, so 9 is added and the
            // remainder taken again: card 0 with whole −1 gives −1, then 8.
            var from = _ring.anchors[(((card + whole) % 9) + 9) % 9];
            var to = _ring.anchors[(((card + whole + 1) % 9) + 9) % 9];
            var pose = _poses[card];
            AssertNear(Vector3.Lerp(from.position, to.position, t), pose.position, $"card {card} at {widths}");
            AssertNear(Vector3.Lerp(from.scale, to.scale, t), pose.scale, $"card {card} at {widths}");
            Assert.Equal(from.alpha + (to.alpha - from.alpha) * t, pose.alpha, 3);
        }
    }

    [Fact]
    public void No_swipe_is_the_rest_pose_and_a_whole_turn_either_way_comes_back_to_it()
    {
        // The poses are cleared for each distance, so a Move that reported nothing would fail on
        // the lookup instead of passing on old values.
        foreach (var d in new[] { 0f, 9 * _ring.baseDx, -9 * _ring.baseDx, 18 * _ring.baseDx })
        {
            _poses.Clear();
            _ring.Move(d);
            for (var card = 0; card < 9; card++)
            {
                AssertNear(_ring.anchors[card].position, _poses[card].position, $"card {card} at {d}");
                Assert.Equal(_ring.anchors[card].alpha, _poses[card].alpha, 3);
                Assert.True(MathF.Abs(Quaternion.Dot(_ring.anchors[card].rotation, _poses[card].rotation)) > 0.9999f);
            }
        }
    }

    [Fact]
    public void One_slot_width_either_way_puts_every_card_on_its_neighbour_slot_wrapping_round_the_ends()
    {
        _ring.Move(_ring.baseDx);
        Assert.Equal(_ring.anchors[5].position, _poses[4].position);
        Assert.Equal(_ring.anchors[0].position, _poses[8].position); // the right end wraps to the left

        _ring.Move(-_ring.baseDx);
        Assert.Equal(_ring.anchors[3].position, _poses[4].position);
        Assert.Equal(_ring.anchors[8].position, _poses[0].position); // the left end wraps to the right
    }

    [Fact]
    public void The_poses_run_on_smoothly_into_the_next_slot()
    {
        _ring.Move(0.999f * _ring.baseDx);
        var nearly = _poses[2].position;
        _ring.Move(_ring.baseDx);
        Assert.True(Vector3.Distance(nearly, _poses[2].position) < 0.01f);

        // Just below zero the floor drops to −1, so this checks the seam at the rest pose from the
        // other side.
        _ring.Move(-0.001f * _ring.baseDx);
        Assert.True(Vector3.Distance(_ring.anchors[6].position, _poses[6].position) < 0.01f);
    }

    [Fact]
    public void A_finished_swipe_shifts_the_cards_so_that_the_rest_pose_starts_from_there()
    {
        _ring.Move(2 * _ring.baseDx);
        // Positions are copied out because the next Move overwrites the entries in _poses.
        var swiped = _poses.ToDictionary(p => p.Key, p => p.Value.position);

        _ring.Shift(2);
        _ring.Move(0f);

        Assert.Equal(swiped, _poses.ToDictionary(p => p.Key, p => p.Value.position));
        // After a shift of 2, card 6 sits in slot 8. The shift of −11 below then makes −9 in
        // total, a whole turn, which brings the starting order back.
        Assert.Equal(6, _ring.CardAt(8));
        _ring.Shift(-11);
        Assert.Equal(Enumerable.Range(0, 9), _ring.transIdx2AnchorIdx);
    }

    [Fact]
    public void A_ring_that_was_never_set_up_hands_out_no_poses()
    {
        var bare = new SceneObject("Bare").AddComponent<BattleRingController>();
        var calls = 0;
        bare.updatePose = (_, _, _) => calls++;

        bare.Move(1f);
        // This ring was set up, so the empty _poses below shows that a distance that is not a
        // number is dropped before any pose is reported.
        _ring.Move(float.NaN);

        Assert.Equal(0, calls);
        Assert.Empty(_poses);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, was {actual}");
}
