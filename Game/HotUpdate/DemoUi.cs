using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.Text;
using Kiv.Engine.UI;

/// <summary>Small builders for the showcase's canvas: rectangles in reference pixels (1280×720), y down.</summary>
internal static class DemoUi
{
    public static readonly Color Ink = new(0.17f, 0.23f, 0.33f);
    public static readonly Color Light = new(0.93f, 0.94f, 0.97f);
    public static readonly Color Muted = new(0.66f, 0.71f, 0.82f);
    public static readonly Color Accent = new(1f, 0.82f, 0.36f);

    /// <summary>The layout's reference size; the canvas scales it so that all of it stays on screen.</summary>
    public static readonly Vector2 Reference = new(1280f, 720f);

    /// <summary>A child at (x, y) of size (w, h) from the anchor point of its parent, measured from the rectangle's top-left.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, float x, float y, float w, float h)
    {
        var obj = new SceneObject(parent.World, name);
        obj.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        obj.AddComponent<UIRect>(r =>
        {
            r.MinAnchor = r.MaxAnchor = anchor;
            r.Pivot = Vector2.Zero;
            r.Offset = new Vector2(x, y);
            r.Size = new Vector2(w, h);
        });
        return obj;
    }

    /// <summary>Moves a rectangle's pivot to its centre without moving the rectangle, so that scaling keeps it in place.</summary>
    public static void Centre(SceneObject obj)
    {
        var rect = obj.GetComponent<UIRect>()!;
        rect.Offset += (new Vector2(0.5f, 0.5f) - rect.Pivot) * rect.Size;
        rect.Pivot = new Vector2(0.5f, 0.5f);
    }

    public static SceneObject Fill(SceneObject parent, string name)
    {
        var obj = new SceneObject(parent.World, name);
        obj.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        obj.AddComponent<UIRect>(r => r.Stretch());
        return obj;
    }

    public static UIImage Image(SceneObject obj, Sprite? sprite, Color color) => obj.AddComponent<UIImage>(i =>
    {
        i.Sprite = sprite;
        i.Color = color;
    });

    public static TextLabel Text(SceneObject obj, string text, float size, Color color, HorizontalAlign align = HorizontalAlign.Left) =>
        obj.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.HorizontalAlign = align;
            t.VerticalAlign = VerticalAlign.Middle;
            t.PointerTarget = false;
        });

    /// <summary>A labelled button face: the image greys and scales about its centre with the button, the label rides along.</summary>
    public static (SceneObject Face, TextLabel Label) Face(SceneObject parent, string name, DemoArt art, float x, float y, float w, float h, Color tint, string text)
    {
        var face = Rect(parent, name, Vector2.Zero, x, y, w, h);
        Centre(face);
        Image(face, art.Button, tint);
        var label = Text(Fill(face, "Label"), text, 24f, Ink, HorizontalAlign.Center);
        return (face, label);
    }
}
