namespace Kiv.Hosting.Tests;

public sealed class HostOptionsTests
{
    public static TheoryData<string[], HostOptions> Accepted => new()
    {
        { [], new HostOptions() },
        { ["--headless", "--frames", "3"], new HostOptions { Headless = true, Frames = 3 } },
        { ["--screenshot", "out.png", "--frames", "10"], new HostOptions { ScreenshotPath = "out.png", Frames = 10 } },
        { ["--size", "800x450", "--title", "游戏"], new HostOptions { Width = 800, Height = 450, Title = "游戏" } },
        { ["--max-fps", "144"], new HostOptions { MaxFrameRate = 144 } },
        { ["--size", "16384x16384"], new HostOptions { Width = 16384, Height = 16384 } },
        { ["--max-fps", "0"], new HostOptions { MaxFrameRate = 0 } },
        { ["--screenshot-on-signal", "now.png"], new HostOptions { SignalScreenshotPath = "now.png" } },
        { ["--help"], new HostOptions { Help = true } },
        { ["-h"], new HostOptions { Help = true } },
        // Asking for help is answered even beside options that would be refused together.
        { ["--screenshot", "out.png", "--headless", "-h"], new HostOptions { ScreenshotPath = "out.png", Headless = true, Help = true } },
    };

    public static TheoryData<string[], string> Refused => new()
    {
        { ["--frames"], "--frames needs a value" },
        { ["--frames", "0"], "positive whole number" },
        { ["--frames", "-2"], "positive whole number" },
        { ["--frames", "ten"], "positive whole number" },
        { ["--size", "800"], "WIDTHxHEIGHT" },
        { ["--size", "800x0"], "positive whole number" },
        { ["--size", "16385x100"], "at most 16384 pixels a side" },
        { ["--size", "100x20000"], "at most 16384 pixels a side" },
        { ["--screenshot", "out.png"], "--screenshot needs --frames" },
        { ["--screenshot", "out.png", "--frames", "1", "--headless"], "cannot be used with --headless" },
        { ["--screenshot-on-signal", "now.png", "--headless"], "--screenshot-on-signal needs a window" },
        { ["--screenshot-on-signal"], "--screenshot-on-signal needs a value" },
        { ["--fullscreen"], "unknown option --fullscreen" },
        { ["--max-fps", "-1"], "whole number (0 or more)" },
        { ["--max-fps"], "--max-fps needs a value" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Options_are_read_from_the_command_line(string[] args, HostOptions expected)
    {
        Assert.Equal(expected, HostOptions.Parse(args));
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_options_are_refused_with_a_message_that_names_the_problem(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Options_the_host_does_not_know_are_handed_back_when_asked_for()
    {
        var rest = new List<string>();
        var options = HostOptions.Parse(["--server", "--frames", "2", "x"], rest);
        // The "2" is consumed as the value of --frames, so only "--server" and "x" remain, in
        // their given order.
        Assert.Equal(2, options.Frames);
        Assert.Equal(["--server", "x"], rest);
    }
}
