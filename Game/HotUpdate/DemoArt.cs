using System.Drawing;
using Kiv.Engine;
using KivFrameWork.Singleton;

/// <summary>The showcase's pictures, read from the package: UI textures as sprites, demo icons and animation frames from their atlases.</summary>
internal sealed class DemoArt
{
    public const string World = "MainWorld";

    private DemoArt(ResManager res)
    {
        Button = Ui(res, "Button");
        Toggle = Ui(res, "Toggle");
        ToggleCheck = Ui(res, "ToggleCheck");
        Panel = Ui(res, "Panel");
        SliderBack = Ui(res, "SliderBack");
        SliderFill = Ui(res, "SliderFill");
        Frames = Enumerable.Range(0, 8).Select(i => CutOut(res.LoadSpriteSync("Anim", "Frame_" + i, World))).ToList();
    }

    public Sprite? Button { get; }

    public Sprite? Toggle { get; }

    public Sprite? ToggleCheck { get; }

    public Sprite? Panel { get; }

    public Sprite? SliderBack { get; }

    public Sprite? SliderFill { get; }

    /// <summary>One texture per frame: the animator shows whole textures.</summary>
    public List<Texture> Frames { get; }

    public static DemoArt Load() => new(Singleton<ResManager>.Instance);

    public static Sprite? Icon(string name) => Singleton<ResManager>.Instance.LoadSpriteSync("Demo", name, World);

    private static Sprite? Ui(ResManager res, string name)
    {
        var texture = res.LoadAssetSync<Texture>("Assets/AssetPackage/UI/" + name + ".png", false);
        return texture is null ? null : Sprite.Whole(texture, name);
    }

    /// <summary>Copies a sprite's region of its atlas into a texture of its own; none for a missing sprite.</summary>
    private static Texture CutOut(Sprite? sprite)
    {
        if (sprite is null) return null!;
        var region = Rectangle.Round(sprite.Region);
        var atlas = sprite.Texture;
        var pixels = new byte[region.Width * region.Height * 4];
        for (var row = 0; row < region.Height; row++)
        {
            Array.Copy(atlas.Pixels, (((region.Y + row) * atlas.Width) + region.X) * 4, pixels, row * region.Width * 4, region.Width * 4);
        }

        return new Texture(region.Width, region.Height, pixels) { Name = sprite.Name };
    }
}
