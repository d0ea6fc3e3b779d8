/*
 * Compares the easing curves with known points to five decimals, then samples the elastic curve to
 * check its overshoot and its settling near 1.
 */
namespace Kiv.Tweens.Tests.Easing;

public sealed class EaseTests
{
    public static TheoryData<Ease, float, float> Points => new()
    {
        { Ease.Linear, 0f, 0f }, { Ease.Linear, 0.25f, 0.25f }, { Ease.Linear, 1f, 1f },
        { Ease.OutQuad, 0f, 0f }, { Ease.OutQuad, 0.5f, 0.75f }, { Ease.OutQuad, 0.25f, 0.4375f }, { Ease.OutQuad, 1f, 1f },
        { Ease.OutCubic, 0f, 0f }, { Ease.OutCubic, 0.5f, 0.875f }, { Ease.OutCubic, 0.25f, 0.578125f }, { Ease.OutCubic, 1f, 1f },
        // 2^(-10t) * sin((t - 0.075) * 2π / 0.3) + 1
        { Ease.OutElastic, 0f, 0f }, { Ease.OutElastic, 0.1f, 1.25f }, { Ease.OutElastic, 0.325f, 0.9089703f }, { Ease.OutElastic, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Curves_pass_through_their_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 5);

    [Fact]
    public void Elastic_overshoots_the_end_and_settles_on_it()
    {
        var peak = 0f;
        // At t = 0.1 the curve already stands at 1 + 0.5 * 0.5 = 1.25, above the 1.2 bar.
        for (var i = 1; i < 100; i++) peak = MathF.Max(peak, Eases.OutElastic(i / 100f));
        Assert.True(peak > 1.2f, $"peak {peak}");
        // By t = 0.99 the swing has shrunk to at most 2^-9.9, about 0.001, which two decimals
        // round away.
        Assert.Equal(1f, Eases.OutElastic(0.99f), 2);
    }
}
