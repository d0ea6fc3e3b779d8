namespace Kiv.Content;

/// <summary>
/// An asynchronous bundle load, read a slice per step so a large bundle spreads over frames.
/// Whoever holds it steps it (the content stage, or <see cref="ContentOperation.WaitForCompletion"/>); <see cref="Bundle"/> is set once it succeeded.
/// </summary>
public sealed class BundleLoadRequest : ContentOperation
{
    /// <summary>Bytes read per step.</summary>
    internal const long SliceBytes = 4L << 20;

    private readonly Func<BundleReader> open;
    private BundleReader? reader;

    internal BundleLoadRequest(Func<BundleReader> open) => this.open = open;

    public ContentBundle? Bundle { get; internal set; }

    protected override void OnBegin() => reader = open();

    protected override void OnStep()
    {
        if (!reader!.Pump(SliceBytes))
        {
            Progress = reader.Progress;
            return;
        }

        Bundle = reader.Finish();
        Succeed();
    }

    // Success, failure or an abort from outside: the file opened for the load is closed in every case.
    private protected override void OnEnded()
    {
        reader?.Dispose();
        reader = null;
    }
}
