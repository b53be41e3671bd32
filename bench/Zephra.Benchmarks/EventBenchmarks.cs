/*
 * Measures three pairs of event costs, each with a plain counterpart as its baseline. Setup builds
 * one EventManager with a single listener that adds the popped int to m_received; the Send and
 * Async pairs share that listener and one message holding the int 1. The Async pair fills a queue
 * through RunSenders, drains it once the senders have finished, and hands the counter's earlier
 * value to CheckNoneLost, which throws if the count is off. The Message pair uses none of that
 * state.
 */
using System.Collections.Concurrent;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vessa;
using ZephraEngine;

namespace Zephra.Benchmarks;

/// <summary>
/// The event manager and its message: sending to one host listener against calling it directly; queuing from
/// four threads plus the frame's delivery against a concurrent queue; a pooled message against new lists.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class EventBenchmarks
{
    private const int Senders = 4;
    private const int PerSender = 10_000;
    /// <summary>
    /// 4 * 10,000 = 40,000 messages per invocation. The same number divides the measured time and
    /// is the total CheckNoneLost expects, so both follow when a factor changes.
    /// </summary>
    private const int Queued = Senders * PerSender;

    private readonly ConcurrentQueue<Message> m_peerQueue = new();
    private EventManager m_manager = null!;
    private EventManager.EventHandler m_handler = null!;
    private Message m_message;
    /// <summary>
    /// Keeps growing across benchmarks. Each message adds 1, so the difference between two readings
    /// is a number of deliveries.
    /// </summary>
    private long m_received;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        m_manager = new SceneObject("events").AddComponent<EventManager>();
        m_handler = msg => m_received += msg.PopInt();
        m_manager.AddListener("BENCH", m_handler);
        m_message = new Message("BENCH");
        m_message.PushInt(1);
        // Starts the manager, so that the next frames deliver its queue.
        Engine.RunFrame(1f / 60f);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Send")]
    public long CallListenerDirectly()
    {
        var msg = m_message;
        // The same message is delivered again and again, so it is reset before the listener pops
        // its int.
        msg.Reset();
        m_handler(msg);
        return m_received;
    }

    [Benchmark, BenchmarkCategory("Send")]
    public long Send()
    {
        m_manager.Send(m_message);
        return m_received;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queued), BenchmarkCategory("Async")]
    public long ConcurrentQueueFromFourThreads()
    {
        var before = m_received;
        RunSenders(() =>
        {
            for (var i = 0; i < PerSender; i++)
                m_peerQueue.Enqueue(m_message);
        });
        while (m_peerQueue.TryDequeue(out var msg))
        {
            msg.Reset();
            m_handler(msg);
        }
        return CheckNoneLost(before);
    }

    [Benchmark(OperationsPerInvoke = Queued), BenchmarkCategory("Async")]
    public long SendAsyncFromFourThreads()
    {
        var before = m_received;
        RunSenders(() =>
        {
            for (var i = 0; i < PerSender; i++)
                m_manager.SendAsync(m_message);
        });
        // This single frame has to deliver the 40,000 queued messages, or the check below throws.
        Engine.RunFrame(1f / 60f);
        return CheckNoneLost(before);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Message")]
    public int NewLists()
    {
        var ints = new List<int> { 1, 2 };
        var floats = new List<float> { 1f, 2f };
        var strings = new List<string> { "a", "b" };
        var vectors = new List<Vector3> { Vector3.UnitX, Vector3.UnitY };
        return ints.Count + floats.Count + strings.Count + vectors.Count;
    }

    [Benchmark, BenchmarkCategory("Message")]
    public int PooledMessage()
    {
        var msg = new Message("M");
        msg.PushInt(1);
        msg.PushInt(2);
        msg.PushFloat(1f);
        msg.PushFloat(2f);
        msg.PushStr("a");
        msg.PushStr("b");
        msg.PushVector3(Vector3.UnitX);
        msg.PushVector3(Vector3.UnitY);
        // Popped before the message is disposed; returning it gives the work a used result.
        var first = msg.PopInt();
        msg.Dispose();
        return first;
    }

    /// <summary>
    /// Runs the same delegate in four tasks at once and blocks until they end, so the caller drains
    /// the queue with no sender still active. An exception in a sender comes out of WaitAll as an
    /// AggregateException.
    /// </summary>
    private static void RunSenders(Action send)
    {
        var senders = new Task[Senders];
        for (var t = 0; t < Senders; t++)
            senders[t] = Task.Run(send);
        Task.WaitAll(senders);
    }

    private long CheckNoneLost(long before)
    {
        // With 40,000 before and 79,999 after, delivered is 39,999 and the exception reports 1 of
        // 40000 messages.
        var delivered = m_received - before;
        if (delivered != Queued)
            throw new InvalidOperationException($"{Queued - delivered} of {Queued} messages were lost.");
        return delivered;
    }
}
