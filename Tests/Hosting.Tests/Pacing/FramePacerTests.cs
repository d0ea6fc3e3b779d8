/*
 * Checks the time allowed per frame: 1000 ms divided by the lower of target and cap, where zero or
 * less means no limit. Target 30 under cap 60 gives 33.333 ms; two unlimited values give null.
 */
namespace Kiv.Hosting.Tests;

public sealed class FramePacerTests
{
    public static TheoryData<int, int, double?> Budgets => new()
    {
        { 1000, 60, 1000.0 / 60 },
        { 30, 60, 1000.0 / 30 },
        { 1000, 0, 1.0 },
        { 144, -1, 1000.0 / 144 },
        { -1, 60, 1000.0 / 60 },
        { 0, 75, 1000.0 / 75 },
        { -1, 0, null },
        { 0, 0, null },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void Frames_follow_the_target_rate_up_to_the_cap(int target, int cap, double? milliseconds)
    {
        var budget = FramePacer.Budget(target, cap)?.TotalMilliseconds;
        Assert.Equal(milliseconds.HasValue, budget.HasValue);
        if (milliseconds is { } expected) Assert.Equal(expected, budget!.Value, 3);
    }
}
