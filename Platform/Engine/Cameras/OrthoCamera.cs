using System.Numerics;

namespace Kiv.Engine;

/// <summary>
/// An orthographic view of the world centred on its object's position: it shows twice <see cref="OrthographicSize"/>
/// world units from the bottom to the top of the screen, and as many across as the screen's shape gives.
/// World y points up, screen y down.
/// </summary>
public sealed class OrthoCamera : Component
{
    private float orthographicSize = 5f;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0f && float.IsFinite(value))) throw new ArgumentOutOfRangeException(nameof(value), "the orthographic size must be a positive number");
            if (value == orthographicSize) return;
            orthographicSize = value;
            // What stands under a still pointer changes with the view.
            SceneObject?.World.MarkSceneChanged();
        }
    }

    /// <summary>Screen width over height.</summary>
    public float Aspect => (float)Screen.Width / Screen.Height;

    /// <summary>What the screen is cleared to before the world's sprites.</summary>
    public Color Background { get; set; } = new(0.10f, 0.11f, 0.14f);

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * orthographicSize);

    /// <summary>The first active camera of the current world, in creation order.</summary>
    public static OrthoCamera? Main => MainOf(World.Current);

    private ScreenState Screen => SceneObject.World.Screen;

    public static OrthoCamera? MainOf(World world) => CameraSet.Of(world).First;

    public Vector2 WorldToScreen(Vector2 world) => View.WorldToScreen(world);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var eye = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector2(eye.X + ((screen.X - (Screen.Width / 2f)) / ppu), eye.Y + (((Screen.Height / 2f) - screen.Y) / ppu));
    }

    internal CameraView View
    {
        get
        {
            var eye = Transform.Position;
            return new CameraView(new Vector2(eye.X, eye.Y), PixelsPerUnit, new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        }
    }

    protected override void OnEnabled()
    {
        CameraSet.Of(SceneObject.World).Add(this);
        SpriteLayer.Of(SceneObject.World);
    }

    protected override void OnDisabled() => CameraSet.Of(SceneObject.World).Remove(this);
}
