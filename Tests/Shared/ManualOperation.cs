using Kiv.Engine;

namespace Kiv.Testing;

/// <summary>An operation the test finishes by hand.</summary>
internal sealed class ManualOperation : IPendingOperation
{
    public bool IsDone { get; private set; }

    public string? Error { get; private set; }

    public void Finish(string? error = null)
    {
        Error = error;
        IsDone = true;
    }
}
