/*
 * Checks the hand-over of snapshots from a writer, which takes Back and calls Publish, to a
 * reader, which calls Latest.
 */
using Kiv.Engine;

namespace Kiv.Desktop.Tests.Audio;

public sealed class SnapshotExchangeTests
{
    [Fact]
    public void The_reader_gets_the_newest_published_snapshot_and_keeps_it_until_a_newer_one_comes()
    {
        var exchange = new SnapshotExchange();
        var first = exchange.Back;
        exchange.Publish();
        var second = exchange.Back;
        exchange.Publish();

        Assert.NotSame(first, second);
        // Two publishes came before this read, so the first snapshot is skipped; the repeated call
        // has nothing newer and returns the same one.
        Assert.Same(second, exchange.Latest());
        Assert.Same(second, exchange.Latest());
        var third = exchange.Back;
        exchange.Publish();
        Assert.Same(third, exchange.Latest());
    }

    [Fact]
    public void The_writer_never_fills_the_snapshot_the_reader_holds()
    {
        var exchange = new SnapshotExchange();
        var held = exchange.Latest();
        for (var i = 0; i < 20; i++)
        {
            // Reads happen at i = 0, 3, 6 and so on, so the writer publishes three times between
            // them and must pass over the held snapshot each time.
            Assert.NotSame(held, exchange.Back);
            exchange.Publish();
            // The reader looks only now and then.
            if (i % 3 == 0) held = exchange.Latest();
        }
    }

    [Fact]
    public void Before_any_publish_the_reader_holds_an_empty_snapshot()
    {
        var exchange = new SnapshotExchange();
        var block = new float[64];
        // Filled with ones so that the zeros below prove Render overwrote the block.
        block.AsSpan().Fill(1f);
        new VoiceMix().Render(exchange.Latest(), block);

        Assert.All(block, s => Assert.Equal(0f, s));
    }
}
