using System.Drawing;

namespace Kiv.App.Tests;

/// <summary>
/// Where the showcase's controls belong on a window of any size, as its designer laid them out: canvas controls as
/// rectangles of the 1280×720 reference layout pinned to a corner of the window and scaled so that the whole reference
/// fits; sprite buttons at their world points under a camera that fits the same reference, 72 pixels per world unit at
/// scale 1, centred on the window. The window tests check the pictures and the presses against it.
/// </summary>
internal static class ShowcaseLayout
{
    private const float ReferenceWidth = 1280f, ReferenceHeight = 720f, PixelsPerUnit = 72f;

    public sealed record Control(string Name, bool InWorld, Func<int, int, RectangleF> Place)
    {
        public RectangleF On(int width, int height) => Place(width, height);

        public Point Centre(int width, int height)
        {
            var r = On(width, height);
            return new Point((int)MathF.Round(r.X + (r.Width / 2f)), (int)MathF.Round(r.Y + (r.Height / 2f)));
        }

        public override string ToString() => Name;
    }

    public static readonly Control LongPress = TopRight("LongPress", 952, 156, 160, 56);
    public static readonly Control Cooldown = TopRight("Cooldown", 952, 246, 280, 56);
    public static readonly Control Greyed = TopRight("Greyed", 952, 336, 280, 56);
    public static readonly Control Toggle = TopRight("Toggle", 952, 404, 44, 44);
    public static readonly Control Music = TopRight("Music", 952, 552, 280, 56);
    public static readonly Control Fit = TopRight("Fit", 952, 616, 280, 56);
    public static readonly Control Loop = TopLeft("Loop", 62, 618, 200, 52);

    /// <summary>Beside the long-press button: the count of its repeats.</summary>
    public static readonly Control LongPressCount = TopRight("LongPressCount", 1132, 156, 120, 56);

    /// <summary>The line under the board that names the last sprite button clicked.</summary>
    public static readonly Control SpriteStatus = Centred("SpriteStatus", 420, 658, 440, 40);

    // Sprite pixels over 100 per unit, times the object's scale.
    public static readonly Control Play = Sprite("Play", -1.2f, 2.4f, 0.96f * 1.2f);
    public static readonly Control Settings = Sprite("Settings", 1.2f, 2.4f, 0.96f * 1.2f);
    public static readonly Control Star = Sprite("Star", -1.2f, 0.2f, 0.64f * 1.6f);
    public static readonly Control Coin = Sprite("Coin", 1.2f, 0.2f, 0.64f * 1.6f);
    public static readonly Control Gem = Sprite("Gem", -1.2f, -2.0f, 0.64f * 1.6f);
    public static readonly Control Heart = Sprite("Heart", 1.2f, -2.0f, 0.64f * 1.6f);

    public static readonly Control[] Controls = [LongPress, Cooldown, Greyed, Toggle, Music, Fit, Loop, Play, Settings, Star, Coin, Gem, Heart];

    /// <summary>Screen pixels per reference pixel: the largest scale at which the whole reference fits.</summary>
    public static float Scale(int width, int height) => MathF.Min(width / ReferenceWidth, height / ReferenceHeight);

    private static Control TopLeft(string name, float x, float y, float w, float h) => Canvas(name, 0f, 0f, x, y, w, h);

    private static Control TopRight(string name, float x, float y, float w, float h) => Canvas(name, 1f, 0f, x, y, w, h);

    private static Control Centred(string name, float x, float y, float w, float h) => Canvas(name, 0.5f, 0.5f, x, y, w, h);

    /// <summary>A rectangle of the reference layout that keeps its distance to the anchor point, scaled.</summary>
    private static Control Canvas(string name, float ax, float ay, float x, float y, float w, float h) => new(name, false, (width, height) =>
    {
        var k = Scale(width, height);
        return new RectangleF((ax * width) + ((x - (ax * ReferenceWidth)) * k), (ay * height) + ((y - (ay * ReferenceHeight)) * k), w * k, h * k);
    });

    private static Control Sprite(string name, float x, float y, float size) => new(name, true, (width, height) =>
    {
        var p = PixelsPerUnit * Scale(width, height);
        return new RectangleF((width / 2f) + ((x - (size / 2f)) * p), (height / 2f) - ((y + (size / 2f)) * p), size * p, size * p);
    });
}
