using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.UI;
using Kiv.Tasks;
using Kiv.Testing;
using KivFrameWork.Singleton;

namespace Kiv.Framework.Tests.Unit;

/// <summary>
/// A world of 800×600 with one canvas, frames of 1/16 s (exact in binary, so waits end in known frames), the task loop, and
/// pointer input injected frame by frame. No sound manager exists unless a test makes one (<see cref="ClickSounds"/>).
/// </summary>
public abstract class ControlTest : FrameworkTest
{
    protected const float Frame = 1f / 16f;

    protected ControlTest()
    {
        Singleton<SoundManager>.RestoreInstance(null);
        World.Screen.Resize(800, 600);
        FrameTask.Install(World);
        Canvas = new SceneObject(World, "Canvas");
        Canvas.AddComponent<Canvas>();
    }

    protected SceneObject Canvas { get; }

    /// <summary>What the callbacks under test noted, in order.</summary>
    protected List<string> Journal { get; } = new();

    protected IReadOnlyList<string> Warnings => Harness.Warnings;

    /// <summary>An element whose rectangle covers (x, y, w, h) on the screen, with an image of that colour unless told otherwise.</summary>
    protected SceneObject Element(string name, float x, float y, float w, float h, Color? image, SceneObject? parent = null)
    {
        var obj = new SceneObject(World, name);
        obj.Transform.SetParent((parent ?? Canvas).Transform, keepWorldPlacement: false);
        obj.AddComponent<UIRect>(r =>
        {
            r.MinAnchor = r.MaxAnchor = r.Pivot = Vector2.Zero;
            r.Offset = new Vector2(x, y);
            r.Size = new Vector2(w, h);
        });
        if (image is { } color) obj.AddComponent<UIImage>(i => i.Color = color);
        return obj;
    }

    protected void Move(float x, float y) => World.Input.SetPointer(new Vector2(x, y));

    protected void Press() => World.Input.PressPointer(PointerButton.Left);

    protected void Release() => World.Input.ReleasePointer(PointerButton.Left);

    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Frame);
    }

    /// <summary>
    /// Steps until the click sound asked for has sounded, or its load has failed for want of the clip (the fault is logged),
    /// and tells whether it sounded. Without a sound manager nothing loads and nothing can sound.
    /// </summary>
    protected bool ClickHeard()
    {
        if (Singleton<SoundManager>.Instance is null) return false;
        Eventually.Until(() => ClickSounds.Sounding || Errors.Count > 0, () => "no click sound sounded and no load failed", () => Step());
        return ClickSounds.Sounding;
    }

    /// <summary>
    /// Whether a click sounded that was asked for before now: a loop of the clip is asked for now and waited for. A load of
    /// the test package ends at its first step, so loads end in the order asked for and an earlier click has sounded by then.
    /// </summary>
    protected bool ClickHeardBeforeNow(string clip)
    {
        Singleton<SoundManager>.Instance!.PlayLoopSound(clip, 100);
        Eventually.Until(() => ClickSounds.LoopSounding, () => $"the loop of '{clip}' did not sound", () => Step());
        return ClickSounds.Sounding;
    }

    /// <summary>Calls as a component would, with the loop's context current, so awaits resume in the tasks stage.</summary>
    protected T OnLoop<T>(Func<T> call)
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.LoopContext);
        try
        {
            return call();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    protected Action Note(string entry) => () => Journal.Add(entry);

    protected static void AssertNear(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-4f, $"expected {expected}, got {actual}");

    protected static void AssertNear(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) + MathF.Abs(expected.A - actual.A) <= 1e-4f,
            $"expected {expected}, got {actual}");
}
