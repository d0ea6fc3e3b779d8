using BenchmarkDotNet.Attributes;
using Kiv.Engine;
using KivFrameWork.Event;

namespace Kiv.Bench;

/// <summary>Per message: post and drain a frame later, against sending at once to the same eight listeners.</summary>
[MemoryDiagnoser]
public class FrameworkEventPostBench
{
    private const int EventId = 7;
    private const int Batch = 64;

    private readonly IEventMessage message = new BenchMessage();
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new EngineLogState());
        KivEvent.ResetForTests();
        for (var i = 0; i < 8; i++) KivEvent.AddListener(EventId, new BenchListener().Hear);
    }

    [GlobalCleanup]
    public void Cleanup() => KivEvent.ResetForTests();

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void Send()
    {
        for (var i = 0; i < Batch; i++) KivEvent.SendMessage(EventId, message);
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void PostAndDrain()
    {
        for (var i = 0; i < Batch; i++) KivEvent.PostMessage(EventId, message);

        // Posts are due only in a later frame.
        world.Tick(0f);
        KivEvent.Update();
    }
}
