using System.Collections;

namespace Kiv.Engine.Tests;

/// <summary>A component whose routines write "label@frame" to a shared list.</summary>
internal sealed class RoutineHost : Component
{
    public List<string> Marks { get; set; } = new();

    public void Mark(string label) => Marks.Add(label + "@" + SceneObject.World.Clock.FrameCount);

    /// <summary>Marks every frame until stopped.</summary>
    public IEnumerator Loop()
    {
        while (true)
        {
            Mark("loop");
            yield return null;
        }
    }

    /// <summary>Like <see cref="Loop"/>, under another method name.</summary>
    public IEnumerator Other()
    {
        while (true)
        {
            Mark("other");
            yield return null;
        }
    }

    public IEnumerator Throwing()
    {
        Mark("before");
        yield return null;
        throw new InvalidOperationException("routine step failure");
    }
}
