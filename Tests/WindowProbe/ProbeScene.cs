using System.Drawing;
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.Text;
using Kiv.Engine.UI;
using EngineColor = Kiv.Engine.Color;

namespace Kiv.WindowProbe;

/// <summary>
/// One screen of everything the window draws: world sprites (one turned, scaled, tinted and pivoted off-centre, a marker on
/// its pivot, a plain one beside it), then the UI (a button, a toggle, a slider, text, filled images of every method),
/// then a debug GUI area. Layout pixels equal window pixels at <see cref="Width"/> x <see cref="Height"/>.
/// </summary>
public static class ProbeScene
{
    public const string Name = "Probe";
    public const string Title = "window probe";
    public const int Width = 800;
    public const int Height = 450;

    /// <summary>Logged once the first frame has ticked: the window is up and reads the mouse.</summary>
    public const string ReadyLine = "probe: ready";

    public const string ClickedLine = "probe: button clicked";

    public static readonly RectangleF Button = new(300f, 40f, 120f, 50f);
    public static readonly EngineColor ButtonColor = new(0.20f, 0.40f, 0.90f);
    public static readonly EngineColor ClickedColor = new(0.20f, 0.85f, 0.30f);

    public static readonly RectangleF Toggle = new(440f, 45f, 40f, 40f);
    public static readonly RectangleF Slider = new(300f, 120f, 260f, 20f);
    public const float SliderValue = 0.6f;

    /// <summary>World position of the turned sprite's pivot; the camera shows 10 units top to bottom, centred on the origin.</summary>
    public static readonly Vector2 SpritePivot = new(-5.5f, 2.5f);

    /// <summary>World position of the pivot of the bar drawn with a negative horizontal scale.</summary>
    public static readonly Vector2 MirroredPivot = new(-2f, -2f);

    public static void Build(World world)
    {
        var atlas = Atlas();
        new SceneObject(world, "Camera").AddComponent<OrthoCamera>(c => c.Background = new EngineColor(0.08f, 0.09f, 0.12f));

        var turned = new SceneObject(world, "Turned");
        turned.Transform.Position = new Vector3(SpritePivot, 0f);
        turned.Transform.LocalRotation = 30f;
        turned.Transform.LocalScale = new Vector3(2f, 1.5f, 1f);
        turned.AddComponent<SpriteVisual>(s =>
        {
            s.Sprite = atlas.GetSprite("bar");
            s.Color = new EngineColor(1f, 0.9f, 0.6f, 0.85f);
        });
        var marker = new SceneObject(world, "PivotMarker");
        marker.Transform.Position = new Vector3(SpritePivot, -1f);
        marker.AddComponent<SpriteVisual>(s => s.Sprite = atlas.GetSprite("dot"));
        var plain = new SceneObject(world, "Plain");
        plain.Transform.Position = new Vector3(-5.5f, -2f, 0f);
        plain.AddComponent<SpriteVisual>(s => s.Sprite = atlas.GetSprite("bar"));
        // Mirrored about its pivot: it reaches left of the pivot, blue end first.
        var mirrored = new SceneObject(world, "Mirrored");
        mirrored.Transform.Position = new Vector3(MirroredPivot, 0f);
        mirrored.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        mirrored.AddComponent<SpriteVisual>(s => s.Sprite = atlas.GetSprite("bar"));

        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>(c =>
        {
            c.ReferenceResolution = new Vector2(Width, Height);
            c.MatchWidthOrHeight = 0.5f;
        });

        var button = Element(canvas, "Button", Button);
        var buttonImage = button.AddComponent<UIImage>(i => i.Color = ButtonColor);
        button.AddComponent<UIButton>().Click.AddListener(() =>
        {
            buttonImage.Color = ClickedColor;
            EngineLog.Info(ClickedLine);
        });
        Label(button, "OK", HorizontalAlign.Center);

        var toggle = Element(canvas, "Toggle", Toggle);
        toggle.AddComponent<UIImage>(i => i.Color = new EngineColor(0.85f, 0.85f, 0.85f));
        var check = Element(toggle, "Check", new RectangleF(8f, 8f, 24f, 24f));
        check.AddComponent<UIImage>(i => i.Color = new EngineColor(0.15f, 0.15f, 0.15f));
        toggle.AddComponent<UIToggle>(t =>
        {
            t.SetIsOnWithoutNotify(true);
            t.ValueChanged.AddListener(on => check.SetActive(on));
        });

        var slider = Element(canvas, "Slider", Slider);
        slider.AddComponent<UIImage>(i => i.Color = new EngineColor(0.25f, 0.25f, 0.35f));
        var fill = new SceneObject(world, "Fill");
        fill.Transform.SetParent(slider.Transform, keepWorldPlacement: false);
        fill.AddComponent<UIImage>(i => i.Color = new EngineColor(0.45f, 0.78f, 0.98f));
        var fillRect = fill.AddComponent<UIRect>(r => r.Stretch());
        slider.AddComponent<UISlider>(s =>
        {
            s.FillRect = fillRect;
            s.Value = SliderValue;
        });

        Label(Element(canvas, "Text", new RectangleF(300f, 150f, 300f, 40f)), "Text 文字 0.6", HorizontalAlign.Left);

        // Linear fills, each over a faint backdrop of its whole rectangle.
        (FillMethod Method, int Origin, float Amount)[] linear =
        [
            (FillMethod.Horizontal, 0, 0.33f), (FillMethod.Horizontal, 1, 0.6f), (FillMethod.Vertical, 0, 0.3f), (FillMethod.Vertical, 1, 0.7f),
        ];
        for (var i = 0; i < linear.Length; i++)
        {
            Filled(canvas, atlas, new RectangleF(300f + (i * 80f), 210f, 60f, 60f), linear[i].Method, linear[i].Origin, linear[i].Amount, textured: i % 2 == 0);
        }

        float[] radial = [0.125f, 0.4f, 0.65f, 0.9f];
        for (var i = 0; i < radial.Length; i++)
        {
            Filled(canvas, atlas, new RectangleF(300f + (i * 80f), 300f, 60f, 60f), FillMethod.Radial360, i, radial[i], textured: i % 2 == 1);
        }

        new SceneObject(world, "DebugPanel").AddComponent<DebugPanel>();
        new SceneObject(world, "Ready").AddComponent<ReadySignal>();
    }

    /// <summary>
    /// One texture, two sprites: "bar" (48x24: red, green and blue thirds over a white top row, pivot at a fifth across and
    /// four fifths up, so turns and flips show) and "dot" (a 6x6 white square, pivot centred).
    /// </summary>
    private static SpriteAtlas Atlas()
    {
        const int w = 64, h = 32;
        var px = new byte[w * h * 4];
        void Put(int x, int y, byte r, byte g, byte b, byte a)
        {
            var i = ((y * w) + x) * 4;
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, a);
        }

        for (var y = 0; y < 24; y++)
        {
            for (var x = 0; x < 48; x++)
            {
                if (y < 3) Put(x, y, 255, 255, 255, 255);
                else if (x < 16) Put(x, y, 230, 40, 40, 255);
                else if (x < 32) Put(x, y, 40, 200, 60, 255);
                else Put(x, y, 50, 80, 230, 255);
            }
        }

        for (var y = 0; y < 6; y++)
        {
            for (var x = 50; x < 56; x++) Put(x, y, 255, 255, 255, 255);
        }

        // A checker for the textured fills, half transparent in its dark squares.
        for (var y = 8; y < 32; y++)
        {
            for (var x = 48; x < 64; x++)
            {
                var light = ((x / 4) + (y / 4)) % 2 == 0;
                Put(x, y, light ? (byte)250 : (byte)20, light ? (byte)200 : (byte)20, light ? (byte)60 : (byte)20, light ? (byte)255 : (byte)128);
            }
        }

        var texture = new Texture(w, h, px) { Name = "probe-atlas" };
        return new SpriteAtlas(texture,
        [
            new Sprite(texture, new RectangleF(0, 0, 48, 24), new Vector2(0.2f, 0.8f), 24f, "bar"),
            new Sprite(texture, new RectangleF(50, 0, 6, 6), new Vector2(0.5f, 0.5f), 24f, "dot"),
            new Sprite(texture, new RectangleF(48, 8, 16, 24), new Vector2(0.5f, 0.5f), 24f, "checker"),
        ]);
    }

    private static void Filled(SceneObject canvas, SpriteAtlas atlas, RectangleF at, FillMethod method, int origin, float amount, bool textured)
    {
        Element(canvas, "Backdrop", at).AddComponent<UIImage>(i => i.Color = new EngineColor(1f, 1f, 1f, 0.12f));
        Element(canvas, $"{method}{origin}", at).AddComponent<UIImage>(i =>
        {
            i.Type = UIImageType.Filled;
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = amount;
            i.Sprite = textured ? atlas.GetSprite("checker") : null;
            i.Color = textured ? EngineColor.White : new EngineColor(0.95f, 0.55f, 0.20f);
        });
    }

    /// <summary>An element placed by its top-left corner and size in its parent's rectangle.</summary>
    private static SceneObject Element(SceneObject parent, string name, RectangleF at)
    {
        var obj = new SceneObject(parent.World, name);
        obj.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        obj.AddComponent<UIRect>(r =>
        {
            r.MinAnchor = r.MaxAnchor = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.Offset = new Vector2(at.X, at.Y);
            r.Size = new Vector2(at.Width, at.Height);
        });
        return obj;
    }

    private static void Label(SceneObject on, string text, HorizontalAlign align)
    {
        var obj = new SceneObject(on.World, "Label");
        obj.Transform.SetParent(on.Transform, keepWorldPlacement: false);
        obj.AddComponent<UIRect>(r => r.Stretch());
        obj.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = 24f;
            t.HorizontalAlign = align;
            t.VerticalAlign = VerticalAlign.Middle;
            t.PointerTarget = false;
        });
    }
}
