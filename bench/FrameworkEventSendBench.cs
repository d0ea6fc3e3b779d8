/*
 * Times three ways of running the same eight Hear delegates. Setup stores them in an array and
 * registers each with KivEvent twice, by id and by message type, so the sends and the direct loop
 * do matching work.
 */
using BenchmarkDotNet.Attributes;
using KivFrameWork.Event;

namespace Kiv.Bench;

/// <summary>One send to eight listeners, by id and by message type, against calling the same eight delegates directly. Goal: within 2× the calls, 0 bytes per send.</summary>
[MemoryDiagnoser]
public class FrameworkEventSendBench
{
    private const int EventId = 7;

    private readonly Action<IEventMessage>[] delegates = new Action<IEventMessage>[8];
    /// <summary>
    /// Built once and reused, so no benchmark's allocation figure includes a message.
    /// </summary>
    private readonly IEventMessage message = new BenchMessage();

    [GlobalSetup]
    public void Setup()
    {
        KivEvent.ResetForTests();
        for (var i = 0; i < delegates.Length; i++)
        {
            // A new listener per slot gives each delegate its own target: one DirectCalls pass
            // raises eight separate Heard counters by one.
            delegates[i] = new BenchListener().Hear;
            KivEvent.AddListener(EventId, delegates[i]);
            KivEvent.AddListener<BenchMessage>(delegates[i]);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => KivEvent.ResetForTests();

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        var all = delegates;
        for (var i = all.Length - 1; i >= 0; i--) all[i](message);
    }

    [Benchmark]
    public void SendById() => KivEvent.SendMessage(EventId, message);

    [Benchmark]
    public void SendByType() => KivEvent.SendMessage(message);
}

public sealed class BenchMessage : IEventMessage;

public sealed class BenchListener
{
    public int Heard;

    public void Hear(IEventMessage message) => Heard++;
}
