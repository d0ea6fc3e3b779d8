/*
 * Puts each test between two resets of the static singleton, event and log facades, because state
 * left in them would otherwise reach the next test. The constructor resets before it builds the
 * harness, and the accessors below only forward to that harness.
 */
using Kiv.Engine;
using KivFrameWork.Event;
using KivFrameWork.Singleton;

namespace Kiv.Framework.Tests;

/// <summary>The shared world harness, with the framework's static facades reset around each test.</summary>
public abstract class FrameworkTest : IDisposable
{
    protected const float FrameDelta = 0.25f;

    protected FrameworkTest()
    {
        ResetFacades();
        Harness = new WorldHarness(FrameDelta);
    }

    private protected WorldHarness Harness { get; }

    protected CaptureLogSink Log => Harness.Log;

    protected World World => Harness.World;

    protected IReadOnlyList<string> Infos => Harness.Infos;

    protected IReadOnlyList<string> Errors => Harness.Errors;

    protected void Tick(int frames = 1) => Harness.Tick(frames);

    /// <summary>
    /// An override must call this base method, or the facades keep the test's listeners, singletons
    /// and log settings.
    /// </summary>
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
