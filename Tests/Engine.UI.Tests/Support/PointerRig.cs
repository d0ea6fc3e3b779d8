using System.Numerics;

namespace Kiv.Engine.UI.Tests;

/// <summary>Notes every pointer event its object receives in a shared journal, as "name:kind" (press kinds carry the button).</summary>
internal sealed class Recorder : Component, IPointerDownReceiver, IPointerUpReceiver, IPointerEnterReceiver, IPointerExitReceiver, IPointerClickReceiver
{
    public List<string> Journal { get; set; } = new();

    public List<PointerEvent> Copies { get; } = new();

    public void OnPointerDown(PointerEvent e) => Note($"down({e.Button})", e);

    public void OnPointerUp(PointerEvent e) => Note($"up({e.Button})", e);

    public void OnPointerEnter(PointerEvent e) => Note("enter", e);

    public void OnPointerExit(PointerEvent e) => Note("exit", e);

    public void OnPointerClick(PointerEvent e) => Note($"click({e.Button})", e);

    private void Note(string kind, PointerEvent e)
    {
        Journal.Add($"{SceneObject.Name}:{kind}");
        Copies.Add(new PointerEvent { Position = e.Position, Button = e.Button, PressedObject = e.PressedObject });
    }
}

/// <summary>A world of 800×600 with one canvas, a camera at 100 pixels per unit, and pointer input ticked frame by frame.</summary>
public sealed class PointerRig
{
    public PointerRig()
    {
        World = new World();
        World.Screen.Resize(800, 600);
        Canvas = UIBuilder.Canvas(World);
        var camera = new SceneObject(World, "Camera").AddComponent<OrthoCamera>(c => c.OrthographicSize = 3f);
        Camera = camera;
    }

    public World World { get; }

    public SceneObject Canvas { get; }

    public OrthoCamera Camera { get; }

    public List<string> Journal { get; } = new();

    /// <summary>An element with a rectangle at this screen position and size; with a recorder, and an image unless told otherwise.</summary>
    public SceneObject Element(string name, float x, float y, float w, float h, SceneObject? parent = null, bool image = true, bool target = true, bool recorder = true)
    {
        var obj = UIBuilder.Child(parent ?? Canvas, name, r => r.Box(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h)));
        if (image) obj.AddComponent<UIImage>(i => i.PointerTarget = target);
        if (recorder) obj.AddComponent<Recorder>(r => r.Journal = Journal);
        return obj;
    }

    /// <summary>A world object with a recorder and a hit box of that size at a world position.</summary>
    public SceneObject WorldObject(string name, Vector2 at, Vector2 size)
    {
        var obj = new SceneObject(World, name);
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<HitBox>(b => b.Size = size);
        obj.AddComponent<Recorder>(r => r.Journal = Journal);
        return obj;
    }

    public void Move(float x, float y) => World.Input.SetPointer(new Vector2(x, y));

    public void Press(PointerButton button = PointerButton.Left) => World.Input.PressPointer(button);

    public void Release(PointerButton button = PointerButton.Left) => World.Input.ReleasePointer(button);

    public void Tick() => World.Tick(0.25f);

    /// <summary>Moves there in one frame, presses and releases in the next.</summary>
    public void Tap(float x, float y, PointerButton button = PointerButton.Left)
    {
        Move(x, y);
        Tick();
        Press(button);
        Release(button);
        Tick();
    }
}
