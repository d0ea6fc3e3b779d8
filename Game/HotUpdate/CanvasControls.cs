/*
 * Fills two panels at the canvas's right edge with working samples of the framework's buttons and
 * toggle. Build makes the panels and gives each helper a panel and a row height; the helper
 * creates the control and wires its listener. Counters and the current track live in variables
 * captured by those listeners, so each Build starts afresh. The camera switch needs the adapter
 * that WorldButtons.Build returns, so that must run first.
 */
using System.Globalization;
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.Text;
using Kiv.Engine.UI;
using Kiv.Tasks;
using KivFrameWork.Singleton;

/// <summary>
/// The right-hand column: a button whose long press counts its repeats, one with a three-second lock and its fill mask,
/// one greyed by a toggle, a music switch, and the camera's fit / fill switch.
/// </summary>
internal static class CanvasControls
{
    public const string LongPressText = "长按重复: {0}";
    public const string GreyedText = "被置灰的按钮";
    public const string GreyedCountText = "被置灰的按钮 ×{0}";
    public const string FitText = "相机: 完整显示";
    public const string FillText = "相机: 铺满屏幕";

    private static readonly Vector2 TopRight = new(1f, 0f);

    public static void Build(SceneObject canvas, DemoArt art, CameraAdapter adapter)
    {
        var buttons = Panel(canvas, art, "ButtonsPanel", 96f, 380f, "画布按钮");
        // Rows are placed by hand: faces are 56 high and start 90 apart, and the toggle under the
        // last one ends at 240 + 68 + 44 = 352, inside the panel's 380.
        LongPress(buttons, art, 60f);
        Cooldown(buttons, art, 150f);
        Greyed(buttons, art, 240f);

        var more = Panel(canvas, art, "MorePanel", 492f, 196f, "音乐与相机");
        Music(more, art, 60f);
        FitSwitch(more, art, adapter, 124f);
    }

    private static SceneObject Panel(SceneObject canvas, DemoArt art, string name, float y, float height, string title)
    {
        // The offset runs from the parent's right edge to the panel's left side, so 352 - 328
        // leaves a margin of 24.
        var panel = DemoUi.Rect(canvas, name, TopRight, -352f, y, 328f, height);
        DemoUi.Image(panel, art.Panel, Color.White);
        DemoUi.Text(DemoUi.Rect(panel, "Title", Vector2.Zero, 24f, 12f, 280f, 40f), title, 26f, DemoUi.Accent);
        return panel;
    }

    private static void LongPress(SceneObject panel, DemoArt art, float y)
    {
        var (face, _) = DemoUi.Face(panel, "LongPressButton", art, 24f, y, 160f, 56f, new Color(0.72f, 0.88f, 1f), "长按我");
        var count = DemoUi.Text(DemoUi.Rect(panel, "LongPressCount", Vector2.Zero, 204f, y, 120f, 56f), string.Format(LongPressText, 0), 20f, DemoUi.Light);
        var button = face.AddComponent<ButtonBase>(b => b.EnableLongPress(0.4f, 0.1f));
        var repeats = 0;
        // The count rises before it is formatted, so the first repeat replaces 0 with 1.
        button.onLongPressRepeat.AddListener(() => count.Text = string.Format(CultureInfo.InvariantCulture, LongPressText, ++repeats));
    }

    private static void Cooldown(SceneObject panel, DemoArt art, float y)
    {
        var (face, _) = DemoUi.Face(panel, "CooldownButton", art, 24f, y, 280f, 56f, new Color(1f, 0.86f, 0.62f), "技能 (冷却 3 秒)");
        var mask = DemoUi.Fill(face, "MaskImage");
        DemoUi.Image(mask, art.Button, new Color(0.05f, 0.07f, 0.12f, 0.6f));
        var image = mask.GetComponent<UIImage>()!;
        image.Type = UIImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        // The mask covers the whole face, so it must not take the pointer from the button beneath.
        image.PointerTarget = false;
        // Hidden at first, so the button looks unlocked before its first click.
        mask.SetActive(false);
        var button = face.AddComponent<ButtonBase>();
        // The argument is in milliseconds, matching the caption's 3 seconds. The listener cannot
        // await the task, so Forget lets it run on.
        button.Click.AddListener(() => button.SetDelayFill(3000).Forget());
    }

    private static void Greyed(SceneObject panel, DemoArt art, float y)
    {
        var (face, label) = DemoUi.Face(panel, "GreyedButton", art, 24f, y, 280f, 56f, new Color(0.74f, 1f, 0.78f), GreyedText);
        var button = face.AddComponent<ButtonSimple>();
        // It shows no press, so it counts its clicks: whether grey keeps them out is then plain to see.
        var clicks = 0;
        button.Click.AddListener(() => label.Text = string.Format(CultureInfo.InvariantCulture, GreyedCountText, ++clicks));

        var box = DemoUi.Rect(panel, "GreyToggle", Vector2.Zero, 24f, y + 68f, 44f, 44f);
        DemoUi.Image(box, art.Toggle, Color.White);
        // ToggleBase scales the box on press; a central pivot keeps it from drifting towards a
        // corner.
        DemoUi.Centre(box);
        var check = DemoUi.Fill(box, "Check");
        DemoUi.Image(check, art.ToggleCheck, Color.White).PointerTarget = false;
        var caption = DemoUi.Rect(box, "Caption", Vector2.Zero, 56f, 0f, 220f, 44f);
        DemoUi.Text(caption, "置灰上方按钮", 20f, DemoUi.Light);
        // DemoUi.Text stops the label from taking the pointer, so this invisible image lets a
        // click on the caption reach the toggle above it.
        caption.AddComponent<UIImage>(i => i.Color = Color.Clear);
        // Added after the box's image, because ToggleBase looks up its UIImage and takes the
        // normal colour on creation.
        var toggle = box.AddComponent<ToggleBase>();
        toggle.ValueChanged.AddListener(on =>
        {
            check.SetActive(on);
            button.SetGrayDisable(on);
        });
        // Set after the listener is attached, so the change also shows the check and greys the
        // button from the start.
        toggle.IsOn = true;
    }

    private static void Music(SceneObject panel, DemoArt art, float y)
    {
        var (face, label) = DemoUi.Face(panel, "MusicButton", art, 24f, y, 280f, 56f, new Color(0.92f, 0.78f, 1f), "音乐: MusicA");
        // Must name the track HotUpdateStart plays first, since the switch follows this variable
        // and does not ask the SoundManager.
        var playing = "MusicA";
        face.AddComponent<ButtonBase>().Click.AddListener(() =>
        {
            playing = playing == "MusicA" ? "MusicB" : "MusicA";
            Singleton<SoundManager>.Instance?.SwitchMusic(playing, 1f);
            label.Text = "音乐: " + playing;
        });
    }

    private static void FitSwitch(SceneObject panel, DemoArt art, CameraAdapter adapter, float y)
    {
        var (face, label) = DemoUi.Face(panel, "FitButton", art, 24f, y, 280f, 56f, new Color(0.7f, 0.95f, 0.95f), FitText);
        face.AddComponent<ButtonBase>().Click.AddListener(() =>
        {
            // Read from the adapter at each click, so the switch still flips correctly if other
            // code has changed the mode.
            var fill = adapter.adaptMode != CameraAdapter.AdaptMode.FillScreen;
            // SetFill changes the game area along with the mode: the board alone, 5 by 8, for
            // fill, or the wider stage for fit.
            WorldButtons.SetFill(adapter, fill);
            label.Text = fill ? FillText : FitText;
        });
    }
}
