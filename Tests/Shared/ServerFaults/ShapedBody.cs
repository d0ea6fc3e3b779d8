namespace Kiv.Testing;

/// <summary>
/// A response body that pauses after <see cref="ContentFault.PauseAfterBytes"/> and drops everything after
/// <see cref="ContentFault.TruncateAfterBytes"/>: a response that ends short of its announced length makes the server close
/// the connection once everything written has gone out, so a client reads exactly the bytes before the cut.
/// </summary>
internal sealed class ShapedBody(Stream inner, ContentFault fault, CancellationToken aborted) : Stream
{
    private long sent;
    private bool paused;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => sent;
        set => throw new NotSupportedException();
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        while (!buffer.IsEmpty)
        {
            await PauseIfDue();
            var room = Math.Min(Room(), UntilPause());
            if (room == 0) return;
            var n = (int)Math.Min(buffer.Length, room);
            await inner.WriteAsync(buffer[..n], aborted);
            sent += n;
            buffer = buffer[n..];
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count).GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(aborted);

    public override void Flush() => inner.Flush();

    /// <summary>A pause due exactly at the cut still happens, and what was written goes out.</summary>
    public async Task FinishAsync()
    {
        if (Room() == 0) await PauseIfDue();
        await inner.FlushAsync(aborted);
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    private long Room() => fault.TruncateAfterBytes is { } cut ? Math.Max(0, cut - sent) : long.MaxValue;

    private long UntilPause() => fault.PauseAfterBytes is { } at && !paused && at > sent ? at - sent : long.MaxValue;

    private async Task PauseIfDue()
    {
        if (paused || fault.PauseAfterBytes != sent) return;
        paused = true;
        await inner.FlushAsync(aborted);
        await Task.Delay(fault.Pause, aborted);
    }
}
