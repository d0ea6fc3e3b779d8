namespace Kiv.Hosting.Tests;

public sealed class FramePacerTests
{
    public static TheoryData<int, double?> Budgets => new()
    {
        { -1, null },
        { 0, null },
        { 30, 1000.0 / 30 },
        { 999, 1000.0 / 999 },
        { 1000, null },
        { 5000, null },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void Frames_are_capped_only_for_a_positive_target_below_1000(int target, double? milliseconds)
    {
        var budget = FramePacer.Budget(target)?.TotalMilliseconds;
        Assert.Equal(milliseconds.HasValue, budget.HasValue);
        if (milliseconds is { } expected) Assert.Equal(expected, budget!.Value, 3);
    }
}
