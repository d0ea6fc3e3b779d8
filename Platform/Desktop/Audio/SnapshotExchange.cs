using Kiv.Engine;

namespace Kiv.Desktop;

/// <summary>
/// Three snapshots passed between the main thread and the audio thread without a lock: the main thread fills its own and swaps
/// it in as the latest; the audio thread swaps the latest out when there is a newer one, and keeps mixing the one it holds
/// otherwise. Neither ever sees the other's half-written snapshot.
/// </summary>
internal sealed class SnapshotExchange
{
    private const int Fresh = 4;

    private readonly MixSnapshot[] slots = [new(), new(), new()];
    private int middle = 1;
    private int back;
    private int front = 2;

    /// <summary>The main thread's snapshot to fill before <see cref="Publish"/>.</summary>
    public MixSnapshot Back => slots[back];

    public void Publish() => back = Interlocked.Exchange(ref middle, back | Fresh) & 3;

    /// <summary>The newest published snapshot; the one from last time while nothing newer came.</summary>
    public MixSnapshot Latest()
    {
        if ((Volatile.Read(ref middle) & Fresh) != 0) front = Interlocked.Exchange(ref middle, front) & 3;
        return slots[front];
    }
}
