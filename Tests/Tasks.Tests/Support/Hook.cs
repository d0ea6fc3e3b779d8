/*
 * Passes the engine's start and frame callbacks on to delegates a test may set or leave null, and
 * supplies an endless routine that steps before each yield.
 */
using System.Collections;
using Kiv.Engine;

namespace Kiv.Tasks.Tests;

/// <summary>A component whose hooks run what the test hands it.</summary>
internal sealed class Hook : Component
{
    public Action<Hook>? Started { get; set; }

    public Action<Hook>? Frame { get; set; }

    protected override void OnStarted() => Started?.Invoke(this);

    protected override void OnFrame() => Frame?.Invoke(this);

    public IEnumerator EveryFrame(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }
}
