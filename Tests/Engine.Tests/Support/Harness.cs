namespace Kiv.Engine.Tests;

/// <summary>The shared world harness with probes that write every hook to one journal.</summary>
internal sealed class Harness : WorldHarness
{
    public List<string> Journal { get; } = new();

    /// <summary>An active root object carrying one probe that writes to the journal.</summary>
    public Probe Probe(string name, SceneObject? parent = null, Action<Probe>? configure = null)
    {
        var obj = Object(name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform);
        return obj.AddComponent<Probe>(p =>
        {
            p.Journal = Journal;
            configure?.Invoke(p);
        });
    }

    /// <summary>Journal entries written since the last call.</summary>
    public List<string> Drain()
    {
        var copy = new List<string>(Journal);
        Journal.Clear();
        return copy;
    }
}
