namespace Kiv.Engine;

/// <summary>Anything a routine can wait on or a task can await: it reports when it is done and, if it failed, why.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }

    /// <summary>Null while running or after success; the failure text once done and failed.</summary>
    string? Error { get; }
}
