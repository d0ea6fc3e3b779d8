/*
 * Checks that UISlider keeps its value inside its range and moves the right anchor of the fill
 * rectangle to match. Each test links a stretched UIRect to a slider, then changes either the
 * value or one end of the range, and reads both the held value and the anchor.
 */
namespace Kiv.Engine.UI.Tests;

public sealed class UISliderTests
{
    public static TheoryData<float, float, float, float, float> Cases => new()
    {
        // min, max, value asked, value held, fill anchor
        { 0f, 1f, 0.25f, 0.25f, 0.25f },
        { 0f, 1f, 2f, 1f, 1f },
        { 0f, 1f, -1f, 0f, 0f },
        { 10f, 20f, 15f, 15f, 0.5f },
        { 10f, 20f, float.NaN, 10f, 0f },
        { 5f, 5f, 9f, 5f, 0f },
    };

    /// <summary>
    /// The anchor is the value's share of the range: 15 in 10 to 20 gives 0.5. NaN falls back to
    /// the minimum, and the empty range 5 to 5 gives anchor 0 rather than a division by zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_value_is_clamped_and_the_fill_follows_it(float min, float max, float asked, float held, float anchor)
    {
        var world = new World();
        var fill = new SceneObject(world, "Fill").AddComponent<UIRect>(r => r.Stretch());
        var slider = new SceneObject(world, "Slider").AddComponent<UISlider>(s =>
        {
            s.FillRect = fill;
            s.MinValue = min;
            s.MaxValue = max;
        });

        slider.Value = asked;

        Assert.Equal(held, slider.Value);
        Assert.Equal(anchor, fill.MaxAnchor.X, 5);
        // Stretch left this at 1, and the slider may move only the horizontal anchor.
        Assert.Equal(1f, fill.MaxAnchor.Y);
    }

    public sealed record RangeCase(string Name, Action<UISlider> Narrow, float Held, float Anchor)
    {
        public override string ToString() => Name;
    }

    /// <summary>From the range 0 to 1 with the value at 0.9.</summary>
    public static TheoryData<RangeCase> RangeCases =>
    [
        new("maximum lowered below the value", s => s.MaxValue = 0.5f, 0.5f, 1f),
        new("minimum raised above the value", s => s.MinValue = 0.95f, 0.95f, 0f),
        new("minimum raised below the value", s => s.MinValue = 0.5f, 0.9f, 0.8f),
    ];

    /// <summary>
    /// Value is not assigned again after Narrow, so the range setters themselves must clamp it and
    /// refresh the fill. Raising the minimum to 0.5 keeps 0.9 but moves the anchor to (0.9 - 0.5) /
    /// 0.5 = 0.8.
    /// </summary>
    [Theory]
    [MemberData(nameof(RangeCases))]
    public void A_narrower_range_pulls_the_value_in(RangeCase c)
    {
        var world = new World();
        var fill = new SceneObject(world, "Fill").AddComponent<UIRect>(r => r.Stretch());
        var slider = new SceneObject(world, "Slider").AddComponent<UISlider>(s =>
        {
            s.FillRect = fill;
            s.Value = 0.9f;
        });
        c.Narrow(slider);
        Assert.Equal(c.Held, slider.Value);
        Assert.Equal(c.Anchor, fill.MaxAnchor.X, 5);
    }
}
