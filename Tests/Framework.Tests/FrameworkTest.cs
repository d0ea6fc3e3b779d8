using Kiv.Engine;
using KivFrameWork.Event;
using KivFrameWork.Singleton;

namespace Kiv.Framework.Tests;

/// <summary>A fresh headless world with a captured engine log, and the static facades reset around each test.</summary>
public abstract class FrameworkTest : IDisposable
{
    protected const float FrameDelta = 0.25f;

    protected FrameworkTest()
    {
        ResetFacades();
        Log = new CaptureLogSink();
        World = new World(new EngineLogState(Log));
    }

    protected CaptureLogSink Log { get; }

    protected World World { get; }

    protected IReadOnlyList<string> Infos => Log.Messages(EngineLogLevel.Info);

    protected IReadOnlyList<string> Errors => Log.Messages(EngineLogLevel.Error);

    protected void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(FrameDelta);
    }

    public virtual void Dispose()
    {
        ResetFacades();
        GC.SuppressFinalize(this);
    }

    private static void ResetFacades()
    {
        KivSingleton.ResetForTests();
        KivEvent.ResetForTests();
        LogSystem.ResetForTests();
    }
}
