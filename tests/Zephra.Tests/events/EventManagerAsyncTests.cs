/*
 * Checks messages queued with SendAsync, which are delivered when Host.Step runs a frame and not
 * at the call itself. Each test registers its listeners, queues messages and steps frames, then
 * compares what arrived. Covered are the frame a message arrives in, messages without a name, and
 * several threads queuing while frames run.
 */
namespace ZephraEngine.Tests.Events;

public sealed class EventManagerAsyncTests : EventManagerTest
{
    [Fact]
    public void A_message_queued_from_a_listener_during_the_frame_delivery_arrives_in_the_next_frame()
    {
        var seen = new List<(string Name, int Frame)>();
        Manager.AddListener("first", m =>
        {
            seen.Add(("first", Vessa.Time.FrameCount));
            // This is queued while the frame's messages are being delivered, so it must wait:
            // "second" is seen at frame + 1.
            Manager.SendAsync(new Message("second"));
        });
        Manager.AddListener("second", m => seen.Add(("second", Vessa.Time.FrameCount)));
        Host.Step(1);

        Manager.SendAsync(new Message("first"));
        Assert.Empty(seen);
        Host.Step(1);
        var frame = Vessa.Time.FrameCount;
        Assert.Equal([("first", frame)], seen);
        Host.Step(1);

        Assert.Equal([("first", frame), ("second", frame + 1)], seen);
        Assert.Equal(0, Manager.QueuedCount);
    }

    [Fact]
    public void A_queued_message_without_a_name_is_skipped_and_the_others_arrive()
    {
        var seen = 0;
        Manager.AddListener("M", _ => seen++);
        Host.Step(1);

        Manager.SendAsync(new Message("M"));
        // The nameless message sits between two good ones, so a delivery that stopped at it would
        // count 1 and not 2.
        Manager.SendAsync(default);
        Manager.SendAsync(new Message("M"));
        Host.Step(1);

        Assert.Equal(2, seen);
    }

    [Fact]
    public void Messages_queued_from_four_threads_all_arrive_once_in_each_thread_order()
    {
        const int Threads = 4;
        const int PerThread = 5000;
        // Messages are built on the main thread, which owns the pools; the senders only queue them.
        var messages = new Message[Threads][];
        for (var t = 0; t < Threads; t++)
        {
            messages[t] = new Message[PerThread];
            for (var i = 0; i < PerThread; i++)
            {
                var msg = new Message("NET");
                msg.PushInt(t);
                msg.PushInt(i);
                messages[t][i] = msg;
            }
        }
        var received = new List<(int Thread, int Index)>();
        // The values come out in the order they were pushed, and a tuple is evaluated from left to
        // right, so the thread number must be read first.
        Manager.AddListener("NET", m => received.Add((m.PopInt(), m.PopInt())));
        Host.Step(1);

        using var start = new Barrier(Threads);
        var senders = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            // The barrier lets the four senders go together, which makes their queuing overlap.
            start.SignalAndWait();
            foreach (var msg in messages[t])
                Manager.SendAsync(msg);
        })).ToList();
        senders.ForEach(s => s.Start());
        // Frames run while the senders queue, so messages are delivered over several frames.
        while (senders.Any(s => s.IsAlive))
            Host.Step(1);
        senders.ForEach(s => s.Join());
        // Messages queued after the loop's last frame are still waiting, so one more frame is
        // needed to collect them.
        Host.Step(1);

        Assert.Equal(Threads * PerThread, received.Count);
        // Only the order within a thread is checked; how the threads interleave is not fixed.
        for (var t = 0; t < Threads; t++)
            Assert.Equal(Enumerable.Range(0, PerThread), received.Where(r => r.Thread == t).Select(r => r.Index));
        Assert.Equal(0, Manager.QueuedCount);
    }
}
