using System.Drawing;
using Kiv.Engine;
using static Kiv.App.Tests.ShowcaseLayout;
using static Kiv.App.Tests.ShowcaseWindow;

namespace Kiv.App.Tests;

/// <summary>
/// The showcase driven in a real window: where each control belongs comes from <see cref="ShowcaseLayout"/>, what it did
/// from the pictures and the log. A press is held until the control shows it (every control shrinks a little while held).
/// </summary>
public sealed class ShowcaseWindowTests(ShowcaseWindow app) : IClassFixture<ShowcaseWindow>
{
    /// <summary>The corner marks' colour (1, 0.3, 0.6).</summary>
    private static readonly (int R, int G, int B) CornerColour = (255, 77, 153);

    // The bouncing ball of the frame animation, left-hand column, at 1280×720.
    private static readonly Rectangle Ball = new(66, 320, 192, 192);

    /// <summary>
    /// Window sizes, and whether to press every control there: a new shape of window lays the columns and the board out
    /// anew, while a mere scale of 1280×720 draws the same layout larger or smaller, so there the camera switch and two
    /// sprite buttons pressed (the controls once lost off screen or under a column) show that the scale is right.
    /// </summary>
    public static TheoryData<int, int, bool> Sizes => new()
    {
        { 1280, 720, true },
        { 800, 800, true },
        { 1600, 600, true },
        { 1920, 1080, false },
        { 3840, 2160, false },
        { 640, 360, false },
    };

    /// <summary>
    /// Each size in turn on the one window, so every size after the first is also a live resize: the controls lie whole
    /// on screen, apart from each other and from the board; pressing a control's centre presses that control, whose
    /// press shows over the whole of it; the canvas switches and the sprite buttons clicked there do their own work only.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void At_every_window_size_each_control_is_whole_apart_and_takes_a_press_at_its_centre(int width, int height, bool everyControl)
    {
        Show(width, height);
        var screen = new RectangleF(0, 0, width, height);
        var board = Board(app.Screenshot());
        Assert.True(screen.Contains(board), $"the board {board} is not whole on the {width}x{height} screen");

        var rects = Controls.ToDictionary(c => c, c => c.On(width, height));
        foreach (var (control, rect) in rects)
        {
            Assert.True(screen.Contains(rect), $"{control} at {rect} is not whole on the {width}x{height} screen");
            if (control.InWorld) Assert.True(board.Contains(rect), $"{control} at {rect} is not on the board {board}");
            else Assert.False(rect.IntersectsWith(board), $"{control} at {rect} overlaps the board {board}");
            var other = rects.FirstOrDefault(o => o.Key != control && o.Value.IntersectsWith(rect));
            Assert.True(other.Key is null, $"{control} at {rect} overlaps {other.Key} at {other.Value}");
        }

        if (everyControl) PressEveryCanvasControl(width, height);
        ClickAndLog(Fit, "适配模式: FillScreen");
        ClickAndLog(Fit, "适配模式: FitGameArea");

        var reports = app.Count("相机适配信息");
        foreach (var sprite in everyControl ? new[] { Play, Settings, Star, Gem, Heart } : [Heart])
        {
            PressAndSee(sprite);
            app.ReleaseAway();
        }

        var (noCoin, _) = PressAndSee(Coin);
        app.Release();
        var status = Region(SpriteStatus.On(width, height));
        app.Shows(p => Changed(noCoin, p, status) > 20, "the status line naming the coin");
        Assert.Equal(reports, app.Count("相机适配信息"));
    }

    [Fact]
    public void Holding_the_long_press_button_counts_repeats_on_screen()
    {
        Show(Width, Height);
        var (before, _) = PressAndSee(LongPress);
        var count = Region(LongPressCount.On(Width, Height));
        try
        {
            app.Shows(p => Changed(before, p, count) > 20, "the long-press count going up");
        }
        finally
        {
            app.Release();
        }
    }

    [Fact]
    public void The_toggle_ungreys_and_greys_the_button_above_it()
    {
        Show(Width, Height);
        Assert.True(IsGreyed(app.Screenshot()), "the button should start grey");
        PressAndSee(Toggle);
        app.Release();
        app.Shows(p => !IsGreyed(p), "the toggle un-greying the button");
        PressAndSee(Toggle);
        app.Release();
        app.Shows(IsGreyed, "the toggle greying the button again");
    }

    [Fact]
    public void A_click_on_a_sprite_button_shows_on_the_status_line_and_the_heart_locks_grey()
    {
        Show(Width, Height);
        // Not the star: a press held past its long-press delay ends without a click.
        var (before, _) = PressAndSee(Play);
        app.Release();
        var status = Region(SpriteStatus.On(Width, Height));
        app.Shows(p => Changed(before, p, status) > 20, "the status line naming the play button");

        var heart = Heart.Centre(Width, Height);
        var (unpressed, _) = PressAndSee(Heart);
        var (red, _, _) = Pixel(unpressed, heart.X, heart.Y);
        app.Release();
        app.Shows(p => red - Pixel(p, heart.X, heart.Y).R > 60, $"the heart greying from red {red}");
    }

    [Fact]
    public void Space_pauses_the_animation_and_the_arrows_step_it_frame_by_frame()
    {
        Show(Width, Height);
        Logs("space", "动画已暂停");
        var paused = app.Screenshot();
        // Paused means still for longer than a frame of the animation (1/8 s) lasts; watch it for half a second.
        var watched = DateTime.UtcNow + TimeSpan.FromSeconds(0.5);
        do
        {
            Assert.Equal(0, Changed(paused, app.Screenshot(), Ball));
        }
        while (DateTime.UtcNow < watched);

        Logs("Right", "当前帧: ");
        app.Shows(p => Changed(paused, p, Ball) > 100, "the right arrow stepping the ball");
        Logs("Left", "当前帧: ");
        app.Shows(p => Changed(paused, p, Ball) == 0, "the left arrow stepping the ball back");

        Logs("plus", "动画速度: 10 FPS");
        Logs("space", "动画开始播放");
    }

    [Fact]
    public void A_resized_window_still_shows_the_whole_game_area()
    {
        try
        {
            app.Resize(1200, 600);
            var report = app.Output[app.Output.LastIndexOf("屏幕分辨率: 1200x600", StringComparison.Ordinal)..];
            Assert.Contains("游戏区域完全可见: True", report);

            var picture = app.Screenshot();
            Assert.Equal((1200, 600), (picture.Width, picture.Height));
            var board = Board(picture);
            Assert.InRange(board.Top, 1, 299);
            Assert.InRange(board.Bottom, 301, 599);
        }
        finally
        {
            app.Resize(Width, Height);
        }
    }

    /// <summary>Every canvas control but the camera switch, each seen to act where it can be without a click, else clicked.</summary>
    private void PressEveryCanvasControl(int width, int height)
    {
        // The toggle un-greys the button above it, which then counts a click; the toggle greys it again.
        PressAndSee(Toggle);
        app.Release();
        app.Shows(p => !IsGreyed(p), "the greyed button un-greyed");
        // It shows no press; it counts its clicks in its label instead.
        var face = Region(Greyed.On(width, height));
        var unclicked = app.Still(face);
        app.ClickUntil(Greyed.Centre(width, height), p => Changed(unclicked, p, face) > 20, "the greyed button counting a click");
        PressAndSee(Toggle);
        app.Release();
        app.Shows(IsGreyed, "the greyed button grey again");

        var (before, _) = PressAndSee(LongPress);
        var count = Region(LongPressCount.On(width, height));
        app.Shows(p => Changed(before, p, count) > 20, "the long-press count going up");
        app.ReleaseAway();

        foreach (var control in new[] { Cooldown, Music, Loop })
        {
            PressAndSee(control);
            app.ReleaseAway();
        }
    }

    private void Show(int width, int height)
    {
        if (app.Size != new Size(width, height)) app.Resize(width, height);
    }

    /// <summary>Presses the control's centre and checks that the change the press made covers the control where it belongs.</summary>
    private (Texture Before, Texture Pressed) PressAndSee(Control control)
    {
        var (width, height) = (app.Size.Width, app.Size.Height);
        var rect = control.On(width, height);
        var region = Region(rect);
        var (before, pressed, seen) = app.Press(control.Centre(width, height), region);
        var where = $"{control} at {width}x{height}: the press showed over {seen}, the control belongs at {rect}";
        if (control.InWorld)
        {
            // A sprite's picture lies inside its rectangle, centred.
            Assert.True(Inflate(rect, 0.05f).Contains(seen), where);
            Assert.InRange(seen.X + (seen.Width / 2f), rect.X + (rect.Width / 2f) - Slack(rect.Width, 0.12f), rect.X + (rect.Width / 2f) + Slack(rect.Width, 0.12f));
            Assert.InRange(seen.Y + (seen.Height / 2f), rect.Y + (rect.Height / 2f) - Slack(rect.Height, 0.12f), rect.Y + (rect.Height / 2f) + Slack(rect.Height, 0.12f));
            Assert.True(seen.Width > rect.Width / 2f && seen.Height > rect.Height / 2f, where);
        }
        else
        {
            // A face fills its rectangle but for the art's own margin.
            Assert.True(Math.Abs(seen.Left - rect.Left) <= Slack(rect.Width, 0.12f) && Math.Abs(seen.Right - rect.Right) <= Slack(rect.Width, 0.12f), where);
            Assert.True(Math.Abs(seen.Top - rect.Top) <= Slack(rect.Height, 0.12f) && Math.Abs(seen.Bottom - rect.Bottom) <= Slack(rect.Height, 0.12f), where);
        }

        return (before, pressed);
    }

    /// <summary>Clicks a control and waits for the line it logs.</summary>
    private void ClickAndLog(Control control, string line)
    {
        var before = app.Count(line);
        PressAndSee(control);
        app.Release();
        Eventually.Until(() => app.Count(line) > before, () => $"a click on {control} did not log \"{line}\":\n{app.Output}");
    }

    private void Logs(string key, string line)
    {
        var before = app.Count(line);
        app.Key(key);
        Eventually.Until(() => app.Count(line) > before, () => $"the key {key} did not log \"{line}\":\n{app.Output}");
    }

    /// <summary>The greyed button's face off its label: grey when red, green and blue are close.</summary>
    private bool IsGreyed(Texture picture)
    {
        var face = Greyed.On(app.Size.Width, app.Size.Height);
        var (r, g, b) = Pixel(picture, (int)(face.X + (face.Width * 0.1f)), (int)(face.Y + (face.Height / 2f)));
        return Math.Abs(g - r) < 20 && Math.Abs(g - b) < 20;
    }

    /// <summary>The board as its four corner marks bound it, one mark in each quarter around the window's centre.</summary>
    private static RectangleF Board(Texture picture)
    {
        var marks = PixelsOf(picture, CornerColour, 20);
        var (cx, cy) = (picture.Width / 2, picture.Height / 2);
        Assert.True(
            marks.Any(p => p.X < cx && p.Y < cy) && marks.Any(p => p.X > cx && p.Y < cy) && marks.Any(p => p.X < cx && p.Y > cy) && marks.Any(p => p.X > cx && p.Y > cy),
            $"expected a corner mark in each quarter of the {picture.Width}x{picture.Height} picture, saw {marks.Count} mark pixels");
        return RectangleF.FromLTRB(marks.Min(p => p.X), marks.Min(p => p.Y), marks.Max(p => p.X) + 1, marks.Max(p => p.Y) + 1);
    }

    private static float Slack(float length, float share) => 3f + (share * length);

    private static RectangleF Inflate(RectangleF r, float share)
    {
        var (dx, dy) = (Slack(r.Width, share), Slack(r.Height, share));
        return RectangleF.FromLTRB(r.Left - dx, r.Top - dy, r.Right + dx, r.Bottom + dy);
    }

    /// <summary>The pixels to watch for a control: its rectangle and a little around it.</summary>
    private static Rectangle Region(RectangleF r) => Rectangle.Round(Inflate(r, 0.04f));
}
