using System.Drawing;
using System.Globalization;
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.UI;
using Kiv.Tasks;
using Color = Kiv.Engine.Color;

/// <summary>
/// The middle of the screen, in the world: a board marked at its corners, with six sprite buttons on it. The camera's
/// game area is the board's row across the reference layout, so the columns beside the board have room in it; the
/// adapter keeps that whole stage in view on any window shape, and the board stays between the columns.
/// </summary>
internal static class WorldButtons
{
    /// <summary>The board in world units, and the margin the camera keeps around its game area.</summary>
    public static readonly RectangleF Area = new(-2.5f, -4f, 5f, 8f);
    public const float Padding = 1f;

    /// <summary>
    /// The game area when the whole board is shown: as high as the board, and as wide as makes the padded stage the
    /// canvas's reference shape, so the stage fits the window exactly where the reference layout does.
    /// </summary>
    public static readonly RectangleF Stage = StageAround(Area, Padding, DemoUi.Reference.X / DemoUi.Reference.Y);

    /// <summary>The corner marks' colour: found by the window tests in screenshots.</summary>
    public static readonly Color Corner = new(1f, 0.3f, 0.6f);

    /// <summary>
    /// Filled with the icon's name and its own click count, so a third click on Star ends in "Star
    /// ×3".
    /// </summary>
    public const string StatusText = "精灵按钮: {0} ×{1}";

    /// <summary>
    /// Name serves as scene object name, sprite name in the atlas and counter key, so renaming an
    /// entry affects the picture and the lookups in Behaviours as well. Positions are world units
    /// inside Area.
    /// </summary>
    private static readonly (string Name, Vector2 At, float Scale)[] Icons =
    [
        ("Play", new(-1.2f, 2.4f), 1.2f),
        ("Settings", new(1.2f, 2.4f), 1.2f),
        ("Star", new(-1.2f, 0.2f), 1.6f),
        ("Coin", new(1.2f, 0.2f), 1.6f),
        ("Gem", new(-1.2f, -2.0f), 1.6f),
        ("Heart", new(1.2f, -2.0f), 1.6f),
    ];

    public static CameraAdapter Build(World world, SceneObject canvas)
    {
        var camera = new SceneObject(world, "MainCamera");
        camera.AddComponent<OrthoCamera>(c => c.Background = new Color(0.07f, 0.08f, 0.13f));
        var adapter = camera.AddComponent<CameraAdapter>(a =>
        {
            a.gameArea = Stage;
            a.padding = Padding;
        });

        Board(world, "BoardEdge", Area.Width + 0.12f, Area.Height + 0.12f, new Color(0.32f, 0.38f, 0.56f), -2);
        Board(world, "Board", Area.Width, Area.Height, new Color(0.13f, 0.16f, 0.25f), -1);
        foreach (var corner in new[] { new Vector2(Area.Left, Area.Top), new Vector2(Area.Right, Area.Top), new Vector2(Area.Right, Area.Bottom), new Vector2(Area.Left, Area.Bottom) })
        {
            Mark(world, corner);
        }

        // Anchored at the canvas's centre, as the board is at the camera's: it stays just under the board on any window.
        var status = DemoUi.Text(DemoUi.Rect(canvas, "SpriteStatus", new Vector2(0.5f, 0.5f), -220f, 298f, 440f, 40f), "点一点棋盘上的图标", 22f, DemoUi.Light, Kiv.Engine.Text.HorizontalAlign.Center);
        var counts = new Dictionary<string, int>();
        foreach (var (name, at, scale) in Icons)
        {
            var button = Icon(world, name, at, scale);
            button.AddClickListener(() =>
            {
                counts[name] = counts.GetValueOrDefault(name) + 1;
                status.Text = string.Format(CultureInfo.InvariantCulture, StatusText, name, counts[name]);
            });
        }

        Behaviours(world);
        return adapter;
    }

    /// <summary>A few buttons show more than a click: a long press, a timed lock, a colour change, a pulse.</summary>
    private static void Behaviours(World world)
    {
        var star = Find(world, "Star");
        star.EnableLongPress(0.4f, 0.15f);
        // Repeats only play the animation; this listener leaves the click counter alone.
        star.onLongPressRepeat.AddListener(() => star.PlayClickAnimation());

        var heart = Find(world, "Heart");
        heart.AddClickListener(() => heart.SetDelayActive(1500).Forget());

        var gem = Find(world, "Gem");
        var tints = new[] { Color.White, new Color(0.6f, 1f, 0.7f), new Color(1f, 0.7f, 0.9f) };
        var tint = 0;
        // The index moves before it is used: clicks give entries 1, 2, then 3 % 3 = 0, which is
        // white again.
        gem.AddClickListener(() => gem.SetColor(tints[++tint % tints.Length]));

        var settings = Find(world, "Settings");
        settings.onPointerEnter.AddListener(() => settings.SetColor(new Color(0.8f, 0.9f, 1f)));
        settings.onPointerExit.AddListener(() => settings.SetColor(Color.White));
    }

    /// <summary>Fit shows the stage, so the board sits whole between the columns; fill lets the board itself cover the screen.</summary>
    public static void SetFill(CameraAdapter adapter, bool fill)
    {
        adapter.gameArea = fill ? Area : Stage;
        adapter.SetAdaptMode(fill ? CameraAdapter.AdaptMode.FillScreen : CameraAdapter.AdaptMode.FitGameArea);
    }

    private static RectangleF StageAround(RectangleF board, float padding, float aspect)
    {
        var width = ((board.Height + (2f * padding)) * aspect) - (2f * padding);
        return new RectangleF(board.X + (board.Width / 2f) - (width / 2f), board.Y, width, board.Height);
    }

    private static ButtonSprite Find(World world, string name) => world.Find(name)!.GetComponent<ButtonSprite>()!;

    private static ButtonSprite Icon(World world, string name, Vector2 at, float scale)
    {
        var obj = new SceneObject(world, name);
        obj.Transform.Position = new Vector3(at, 0f);
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        obj.AddComponent<SpriteVisual>(v => v.Sprite = DemoArt.Icon(name));
        return obj.AddComponent<ButtonSprite>();
    }

    /// <summary>
    /// Sets no position, so the boards match Area only as long as that rectangle is centred on the
    /// world origin.
    /// </summary>
    private static void Board(World world, string name, float width, float height, Color color, int order)
    {
        var texture = Texture.Solid(1, 1, Color.White);
        new SceneObject(world, name).AddComponent<SpriteVisual>(v =>
        {
            // One pixel at one pixel per unit with a centred pivot makes a unit square, so the
            // scale below is the size in world units.
            v.Sprite = Sprite.Create(texture, new RectangleF(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
            v.Color = color;
            v.DrawOrder = order;
        }).Transform.LocalScale = new Vector3(width, height, 1f);
    }

    private static void Mark(World world, Vector2 at)
    {
        var texture = Texture.Solid(1, 1, Color.White);
        var mark = new SceneObject(world, "CornerMark");
        mark.Transform.Position = new Vector3(at, 0f);
        mark.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        mark.AddComponent<SpriteVisual>(v =>
        {
            v.Sprite = Sprite.Create(texture, new RectangleF(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
            v.Color = Corner;
            // Above the board's -1, so the inner quarter of a mark, which is centred on the
            // corner, is not covered.
            v.DrawOrder = 1;
        });
    }
}
