using Kiv.Engine;
using static Kiv.App.Tests.ShowcaseWindow;

namespace Kiv.App.Tests;

/// <summary>
/// The showcase driven in a real window. Points are in the 1280×720 window, where the canvas's reference layout is drawn
/// one to one and the camera shows 72 pixels per world unit (the game area of 5×8 units plus a margin of 1 fills the height).
/// </summary>
public sealed class ShowcaseWindowTests(ShowcaseWindow app) : IClassFixture<ShowcaseWindow>
{
    // Canvas: the right-hand column's buttons, the long-press counter beside the first, the toggle under the greyed one.
    private const int LongPressX = 1037, LongPressY = 184;
    private const int CounterX = 1132, CounterY = 164, CounterW = 116, CounterH = 40;
    private const int GreyedX = 990, GreyedY = 352;
    private const int ToggleX = 974, ToggleY = 426;

    // World: Star at (-1.2, 0.2) and Heart at (1.2, -2.0) around the camera at the origin; the status line under the board.
    private const int StarX = 554, StarY = 346;
    private const int HeartX = 726, HeartY = 504;
    private const int StatusX = 420, StatusY = 658, StatusW = 440, StatusH = 40;

    // The bouncing ball of the frame animation, left-hand column.
    private const int BallX = 66, BallY = 320, BallSize = 192;

    [Fact]
    public void Holding_the_long_press_button_counts_repeats_on_screen_and_a_short_click_does_not()
    {
        var before = app.Screenshot();
        app.Click(LongPressX, LongPressY);
        var clicked = app.Screenshot();
        Assert.Equal(0, Changed(before, clicked, CounterX, CounterY, CounterW, CounterH));

        app.Hold(LongPressX, LongPressY, 1.5);
        var held = app.Screenshot();
        Assert.True(Changed(clicked, held, CounterX, CounterY, CounterW, CounterH) > 20, "the long-press counter did not change");
    }

    [Fact]
    public void The_toggle_ungreys_and_greys_the_button_above_it()
    {
        Assert.True(Greyed(app.Screenshot()), "the button should start grey");
        app.Click(ToggleX, ToggleY);
        Assert.False(Greyed(app.Screenshot()), "the toggle did not un-grey the button");
        app.Click(ToggleX, ToggleY);
        Assert.True(Greyed(app.Screenshot()), "the toggle did not grey the button again");
    }

    [Fact]
    public void A_click_on_a_sprite_button_shows_on_the_status_line_and_the_heart_locks_grey()
    {
        var before = app.Screenshot();
        app.Click(StarX, StarY);
        var after = app.Screenshot();
        Assert.True(Changed(before, after, StatusX, StatusY, StatusW, StatusH) > 20, "the status line did not change");

        var (red, _, _) = Pixel(after, HeartX, HeartY);
        app.Click(HeartX, HeartY);
        var (locked, _, _) = Pixel(app.Screenshot(), HeartX, HeartY);
        Assert.True(red - locked > 60, $"the heart did not grey: red {red} then {locked}");
    }

    [Fact]
    public void Space_pauses_the_animation_and_the_arrows_step_it_frame_by_frame()
    {
        app.Key("space");
        Assert.True(app.WaitForOutput("动画已暂停"), app.Output);
        var paused = app.Screenshot();
        Thread.Sleep(500);
        Assert.Equal(0, Changed(paused, app.Screenshot(), BallX, BallY, BallSize, BallSize));

        app.Key("Right");
        var stepped = app.Screenshot();
        Assert.True(Changed(paused, stepped, BallX, BallY, BallSize, BallSize) > 100, "the right arrow did not step the ball");
        app.Key("Left");
        Assert.Equal(0, Changed(paused, app.Screenshot(), BallX, BallY, BallSize, BallSize));
        Assert.Contains("当前帧: ", app.Output);

        app.Key("plus");
        Assert.True(app.WaitForOutput("动画速度: 10 FPS"), app.Output);
        app.Key("space");
        Assert.True(app.WaitForOutput("动画开始播放"), app.Output);
    }

    [Fact]
    public void A_resized_window_still_shows_the_whole_game_area()
    {
        try
        {
            app.Resize(1200, 600);
            Assert.True(app.WaitForOutput("屏幕分辨率: 1200x600"), app.Output);
            var report = app.Output[app.Output.LastIndexOf("屏幕分辨率: 1200x600", StringComparison.Ordinal)..];
            Assert.Contains("游戏区域完全可见: True", report);

            var picture = app.Screenshot();
            Assert.Equal((1200, 600), (picture.Width, picture.Height));
            var corners = CornerMarks(picture);
            Assert.True(corners.Count > 40, $"expected the four corner marks, saw {corners.Count} pixels");
            // One mark in each quarter of the board around the screen's centre.
            Assert.Contains(corners, p => p.X < 600 && p.Y < 300);
            Assert.Contains(corners, p => p.X > 600 && p.Y < 300);
            Assert.Contains(corners, p => p.X < 600 && p.Y > 300);
            Assert.Contains(corners, p => p.X > 600 && p.Y > 300);
            Assert.InRange(corners.Min(p => p.Y), 1, 299);
            Assert.InRange(corners.Max(p => p.Y), 301, 598);
        }
        finally
        {
            app.Resize(Width, Height);
        }
    }

    private static bool Greyed(Texture picture)
    {
        var (r, g, b) = Pixel(picture, GreyedX, GreyedY);
        return Math.Abs(g - r) < 20 && Math.Abs(g - b) < 20;
    }

    /// <summary>Pixels of the corner marks' colour (1, 0.3, 0.6).</summary>
    private static List<(int X, int Y)> CornerMarks(Texture picture)
    {
        var found = new List<(int, int)>();
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var (r, g, b) = Pixel(picture, x, y);
                if (r > 235 && g is > 60 and < 95 && b is > 135 and < 170) found.Add((x, y));
            }
        }

        return found;
    }
}
