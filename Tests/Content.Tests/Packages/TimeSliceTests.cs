/*
 * Checks how the operation scheduler shares a time slice among queued operations, using a fake
 * clock and a frame counter instead of real time. Each fake operation logs its name and frame,
 * pushes the clock forward by its cost and succeeds after a set number of steps, so the scheduler
 * sees time pass only through the work it runs. The journal, clock and frame number belong to the
 * test instance, which xUnit creates anew for each test and data row.
 */
namespace Kiv.Content.Tests.Packages;

/// <summary>The content stage's slice, on a clock that moves only when an operation spends time.</summary>
public sealed class TimeSliceTests
{
    private readonly List<string> journal = new();
    private long nowMs;
    private int frame;

    private OperationScheduler NewScheduler(int sliceMs) => new(() => nowMs, 1000) { SliceMilliseconds = sliceMs };

    private void Tick(OperationScheduler scheduler)
    {
        // Counted before the tick, so steps taken in the first tick are logged as frame 1.
        frame++;
        scheduler.Tick();
    }

    /// <summary>
    /// In frame 1 all nine take their first step whatever the slice. With slice 25 and cost 10,
    /// each later frame starts steps at 0, 10 and 20 ms and stops at 30, so three run. Two steps
    /// remain for each operation, taken in turn: frames 2 to 4 give everyone a second step and
    /// frames 5 to 7 end them in threes.
    /// </summary>
    public static TheoryData<int, int, int, int[]> Spreads => new()
    {
        // slice, cost of one step, steps each of 9 operations, frame in which each one ends
        { 30, 10, 2, [2, 2, 2, 3, 3, 3, 4, 4, 4] },
        { 100, 10, 2, [2, 2, 2, 2, 2, 2, 2, 2, 2] },
        // A slice of 0 still moves one older operation per frame.
        { 0, 10, 2, [2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { 25, 10, 3, [5, 5, 5, 6, 6, 6, 7, 7, 7] },
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void Queued_operations_spread_over_frames_within_the_slice(int sliceMs, int costMs, int steps, int[] endFrames)
    {
        var scheduler = NewScheduler(sliceMs);
        var ops = Enumerable.Range(0, 9).Select(i => new CostlyOperation(this, "op" + i, costMs, steps)).ToArray();
        foreach (var op in ops) scheduler.Enqueue(op);

        while (ops.Any(o => !o.IsDone) && frame < 50) Tick(scheduler);

        Assert.Equal(endFrames, ops.Select(o => o.EndFrame).ToArray());
        Assert.Equal(0, scheduler.Count);
    }

    [Fact]
    public void An_operation_queued_in_a_frame_takes_its_first_step_in_that_frame_however_full_the_slice_is()
    {
        var scheduler = NewScheduler(30);
        for (var i = 0; i < 5; i++) scheduler.Enqueue(new CostlyOperation(this, "old" + i, 50, 10));
        Tick(scheduler);
        // Drops the five frame 1 entries, so the first entry left is the first step of frame 2.
        journal.Clear();

        var late = new CostlyOperation(this, "late", 50, 2);
        scheduler.Enqueue(late);
        Tick(scheduler);

        Assert.Equal("late@2", journal[0]);
        Assert.Equal(2, journal.Count); // the late one, then a single older one: 100 ms spent, far past the slice
    }

    /// <summary>
    /// Steps cost nothing, so the slice cannot cut the frame short and only the order is tested.
    /// Equal priorities keep the order in which they were queued: high before high2.
    /// </summary>
    [Fact]
    public void Higher_priorities_queued_in_the_same_frame_step_first()
    {
        var scheduler = NewScheduler(30);
        scheduler.Enqueue(new CostlyOperation(this, "low", 0, 1) { Priority = 0 });
        scheduler.Enqueue(new CostlyOperation(this, "high", 0, 1) { Priority = 5 });
        scheduler.Enqueue(new CostlyOperation(this, "mid", 0, 1) { Priority = 2 });
        scheduler.Enqueue(new CostlyOperation(this, "high2", 0, 1) { Priority = 5 });
        Tick(scheduler);

        Assert.Equal(["high@1", "high2@1", "mid@1", "low@1"], journal);
    }

    [Fact]
    public void An_operation_queued_by_a_completion_callback_waits_for_the_next_frame()
    {
        var scheduler = NewScheduler(30);
        var first = new CostlyOperation(this, "first", 0, 1);
        var second = new CostlyOperation(this, "second", 0, 1);
        // The callback runs inside the first tick, so this enqueue happens while the scheduler is
        // stepping; an enqueue between ticks would get its step in the coming frame.
        first.Completed += _ => scheduler.Enqueue(second);
        scheduler.Enqueue(first);

        Tick(scheduler);
        Assert.False(second.IsDone);
        Tick(scheduler);
        Assert.Equal(["first@1", "second@2"], journal);
    }

    private sealed class CostlyOperation(TimeSliceTests owner, string name, int costMs, int steps) : ContentOperation
    {
        private int taken;

        public int EndFrame { get; private set; }

        protected override void OnStep()
        {
            owner.journal.Add(name + "@" + owner.frame);
            // Moves the shared clock during the step, so the scheduler finds the cost already
            // spent when it next reads the time.
            owner.nowMs += costMs;
            if (++taken < steps) return;
            EndFrame = owner.frame;
            Succeed();
        }
    }
}
