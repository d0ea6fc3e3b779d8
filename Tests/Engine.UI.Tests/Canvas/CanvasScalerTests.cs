/*
 * Checks how CanvasScaler turns a screen size into a scale factor and how that factor reaches
 * rectangles and text. The first theory calls the static Factor directly, with no world. The other
 * tests build a World, resize its screen, add the scaler to a canvas and read the resulting screen
 * rectangles or recorded draws. Reference size is 1280×720 throughout, so a factor is the screen
 * size measured against it.
 */
using System.Drawing;
using System.Numerics;

namespace Kiv.Engine.UI.Tests;

public sealed class CanvasScalerTests
{
    public static TheoryData<float, float, float, float> FactorCases => new()
    {
        // screen width, height, match, factor for a 1280×720 reference
        { 1280, 720, 0f, 1f },
        { 2560, 1440, 0f, 2f },
        { 2560, 1440, 1f, 2f },
        { 640, 360, 0.5f, 0.5f },
        { 1280, 1440, 0f, 1f },
        { 1280, 1440, 1f, 2f },
        { 1280, 1440, 0.5f, 1.4142135f },
        { 2560, 360, 0.5f, 1f },
    };

    /// <summary>
    /// Width and height ratios are blended as logarithms, so opposite ratios cancel. At 2560×360
    /// they are 2 and 0.5, and match 0.5 gives 1, where a plain average would give 1.25. At
    /// 1280×1440 they are 1 and 2, giving the square root of 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(FactorCases))]
    public void The_factor_blends_width_and_height_in_log_space(float width, float height, float match, float factor) =>
        Assert.Equal(factor, CanvasScaler.Factor(new Vector2(width, height), new Vector2(1280, 720), match), 4);

    public static TheoryData<int, int, float> FitCases => new()
    {
        // screen width, height, factor for a 1280×720 reference: the smaller of the two, whatever the match says
        { 1280, 720, 1f },
        { 800, 800, 0.625f },
        { 1600, 600, 0.8333333f },
        { 3840, 2160, 3f },
        { 640, 360, 0.5f },
        { 2560, 360, 0.5f },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void Fitting_whole_keeps_the_reference_rectangle_on_screen_and_leaves_the_spare_room_to_one_axis(int width, int height, float factor)
    {
        var world = new World();
        world.Screen.Resize(width, height);
        var canvas = UIBuilder.Canvas(world);
        canvas.AddComponent<CanvasScaler>(c =>
        {
            // A match of 0.5 would blend the ratios, so a row such as 800×800 (0.625 and 1.111)
            // gives 0.625 only if FitWhole overrides it.
            c.MatchWidthOrHeight = 0.5f;
            c.FitWhole = true;
        });
        // Anchors and pivot of one pin a reference-sized box to the bottom right corner, so its X
        // and Y equal the spare room. On 800×800 it is 800×450 at (0, 350).
        var corner = UIBuilder.Child(canvas, "Corner", r => r.Box(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(1280, 720)));

        var rect = corner.GetComponent<UIRect>()!.Frame.ScreenRect;
        Assert.Equal(factor, rect.Width / 1280f, 4);
        Assert.Equal(factor, rect.Height / 720f, 4);
        Assert.True(rect.X >= -0.01f && rect.Y >= -0.01f, $"the reference rectangle left the screen: {rect}");
        Assert.True(Math.Min(rect.X, rect.Y) < 0.01f, $"spare room on both axes: {rect}");
    }

    [Fact]
    public void A_scaled_canvas_lays_out_at_the_reference_size_and_text_grows_with_it()
    {
        var world = new World();
        // The label names no font, so one is registered under the default resource name before
        // anything is drawn.
        world.Resources.Add(Kiv.Engine.Text.Font.DefaultResourceName, FixedAdvanceMeasure.MakeFont("default"));
        world.Screen.Resize(2560, 1440);
        var canvas = UIBuilder.Canvas(world);
        canvas.AddComponent<CanvasScaler>();
        var box = UIBuilder.Child(canvas, "Box", r => r.Box(Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50)));
        box.AddComponent<TextLabel>(t =>
        {
            t.Text = "hi";
            t.FontSize = 20f;
        });

        // Twice the reference doubles offset and size: 2560 - 20 - 200 = 2340 and 1440 - 20 - 100
        // = 1320.
        Assert.Equal(new RectangleF(2340, 1320, 200, 100), box.GetComponent<UIRect>()!.Frame.ScreenRect);
        var surface = new FakeTextSurface(2560, 1440);
        world.Draw(surface);
        Assert.Equal(40f, Assert.Single(surface.Texts).Size);
    }
}
