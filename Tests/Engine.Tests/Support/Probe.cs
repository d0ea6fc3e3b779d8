/*
 * Makes a component's hook calls readable from a list and lets a test script its behaviour. Where
 * a hook has an action, its entry is written first, so entries caused by the action come after it.
 * Harness.Probe sets the shared journal in the configure callback, which runs before the created
 * hook writes.
 */
namespace Kiv.Engine.Tests;

/// <summary>Writes "object.hook" to a journal for every hook, and runs optional per-hook actions.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public Action<Probe>? OnCreatedAction { get; set; }

    public Action<Probe>? OnStartedAction { get; set; }

    public Action<Probe>? OnFrameAction { get; set; }

    public bool ThrowInFrame { get; set; }

    public int Frames { get; private set; }

    protected override void OnCreated()
    {
        Write("created");
        OnCreatedAction?.Invoke(this);
    }

    protected override void OnEnabled() => Write("enabled");

    protected override void OnStarted()
    {
        Write("started");
        OnStartedAction?.Invoke(this);
    }

    protected override void OnFrame()
    {
        Frames++;
        Write("frame");
        OnFrameAction?.Invoke(this);
        // Thrown last, so a failing frame is still counted and written.
        if (ThrowInFrame) throw new InvalidOperationException("probe frame failure");
    }

    protected override void OnDisabled() => Write("disabled");

    protected override void OnDestroyed() => Write("destroyed");

    private void Write(string hook) => Journal.Add(SceneObject.Name + "." + hook);
}
