/*
 * Checks how a TrailRenderer turns its object's path into a limited list of ageing points. The
 * tests move the object, step one frame of 0.1 s so the trail can sample the new place, and read
 * the points back, oldest first.
 */
using System.Numerics;
using Vessa.Tests.Support;

namespace Vessa.Tests.Rendering;

public sealed class TrailRendererTests : EngineTest
{
    private const float Frame = 0.1f;

    private TrailRenderer Trail(float time = 1f)
    {
        var trail = new SceneObject("wheel").AddComponent<TrailRenderer>();
        trail.time = time;
        trail.minVertexDistance = 0.5f;
        return trail;
    }

    private void MoveAndStep(TrailRenderer trail, float z)
    {
        trail.Transform.Position = new Vector3(0f, 0f, z);
        Host.Step(1, Frame);
    }

    private static float[] Zs(TrailRenderer trail) =>
        Enumerable.Range(0, trail.PointCount).Select(i => trail.PointAt(i).Position.Z).ToArray();

    [Fact]
    public void It_keeps_where_it_has_been_once_moved_far_enough_and_lets_old_points_go()
    {
        var trail = Trail(time: 0.35f);
        // Distance counts from the last kept point, not the last frame: 0.6 is just 0.4 past 0.2
        // but 0.6 past 0, so it is kept. The point at 0 is 0.4 s old in the fifth frame.
        foreach (var z in new[] { 0f, 0.2f, 0.6f, 0.7f, 1.2f })
            MoveAndStep(trail, z);

        // 0.2 and 0.7 were too close to the point before; 0 has aged past 0.35 s.
        Assert.Equal([0.6f, 1.2f], Zs(trail));
        Assert.True(trail.PointAt(0).Age > trail.PointAt(1).Age);
        Assert.True(trail.PointAt(1).Joined);

        trail.emitting = false;
        Host.Step(5, Frame);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Stopping_and_starting_again_begins_a_new_strand()
    {
        var trail = Trail();
        MoveAndStep(trail, 0f);
        MoveAndStep(trail, 1f);
        trail.emitting = false;
        // No point is taken at 2, and the one at 3 must not be joined back to 1 across the gap.
        MoveAndStep(trail, 2f);
        trail.emitting = true;
        MoveAndStep(trail, 3f);
        MoveAndStep(trail, 4f);

        Assert.Equal([0f, 1f, 3f, 4f], Zs(trail));
        Assert.Equal([false, true, false, true], Enumerable.Range(0, 4).Select(i => trail.PointAt(i).Joined));
    }

    [Fact]
    public void A_full_ring_drops_its_oldest_point_and_allocates_nothing_once_made()
    {
        var trail = Trail(time: 1000f);
        // Each place is a unit from the last, above the minimum distance, and the long lifetime is
        // there to keep points from ageing out, so this fills the ring exactly.
        for (var i = 0; i < TrailRenderer.Capacity; i++)
            MoveAndStep(trail, i);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(0f, 0f, TrailRenderer.Capacity + i);
            Host.Step(1, Frame);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(TrailRenderer.Capacity, trail.PointCount);
        // Ten more points push out those at 0 to 9.
        Assert.Equal(10f, trail.PointAt(0).Position.Z);
        Assert.Equal(TrailRenderer.Capacity + 9f, trail.PointAt(TrailRenderer.Capacity - 1).Position.Z);
        // The counter covers this thread's allocations; the small allowance is for the ten frames
        // together.
        Assert.True(allocated < 1024, $"{allocated} bytes over ten frames");
    }
}
