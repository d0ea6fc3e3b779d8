using System.Drawing;
using System.Numerics;
using Kiv.Engine;
using Color = Kiv.Engine.Color;

namespace Kiv.Framework.Tests.Unit;

/// <summary>World buttons seen by a camera at the origin showing 100 pixels per unit on the 800×600 screen.</summary>
public sealed class ButtonSpriteTests : ControlTest
{
    /// <summary>
    /// Differs from both Grey and white, the tween targets used here, so an untouched colour cannot
    /// pass for a finished tween.
    /// </summary>
    private static readonly Color Normal = new(0.3f, 0.9f, 0.4f, 1f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private readonly OrthoCamera camera;

    public ButtonSpriteTests()
    {
        // Size 3 is half the visible height: 600 pixels over 6 units gives 100 pixels per unit.
        camera = new SceneObject(World, "Camera").AddComponent<OrthoCamera>(c => c.OrthographicSize = 3f);
    }

    /// <summary>A sprite of 1×0.5 units with that pivot.</summary>
    private static Sprite Bar(Vector2 pivot) => Sprite.Create(Texture.Solid(100, 50, Color.White), new RectangleF(0, 0, 100, 50), pivot, 100f);

    private ButtonSprite Make(Vector2 pivot, float rotation = 0f, Vector3? scale = null, Action<SceneObject>? before = null, bool sprite = true)
    {
        var obj = new SceneObject(World, "Sprite");
        obj.Transform.Position = new Vector3(1f, 0.5f, 0f);
        obj.Transform.Rotation = rotation;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        obj.AddComponent<SpriteVisual>(v =>
        {
            v.Sprite = sprite ? Bar(pivot) : null;
            v.Color = Normal;
        });
        // Runs after the sprite is in place but before the button is added, so a shape added here
        // already exists when the button looks for one.
        before?.Invoke(obj);
        var button = obj.AddComponent<ButtonSprite>();
        button.onClick.AddListener(Note("click"));
        button.onLongPressStart.AddListener(Note("start"));
        button.onLongPressRepeat.AddListener(Note("repeat"));
        button.onLongPressEnd.AddListener(Note("end"));
        button.onPointerEnter.AddListener(Note("enter"));
        button.onPointerExit.AddListener(Note("exit"));
        return button;
    }

    /// <summary>Points the pointer at a point given in the object's local units.</summary>
    private void PointAt(ButtonSprite button, Vector2 local)
    {
        // Applies position, rotation and scale, so the same local point stays on the same spot of
        // the sprite in each case. Unrotated at scale 1, local (0.9, 0.4) becomes world (1.9,
        // 0.9), which is 190 pixels right of the screen centre.
        var world = button.Transform.TransformPoint(new Vector3(local, 0f));
        var screen = camera.WorldToScreen(new Vector2(world.X, world.Y));
        Move(screen.X, screen.Y);
    }

    /// <summary>
    /// A spot near the screen corner, far from the buttons placed at (1, 0.5).
    /// </summary>
    private void Away() => Move(5, 5);

    [Theory]
    [MemberData(nameof(HitCases))]
    public void Its_own_collider_covers_the_sprite_as_drawn_whatever_the_pivot_rotation_and_scale(Vector2 pivot, float rotation, Vector3 scale, Vector2 local, bool hit)
    {
        var button = Make(pivot, rotation, scale);
        PointAt(button, local);
        Step();
        Press();
        Release();
        Step();
        // A miss must produce nothing at all, not even an enter.
        Assert.Equal(hit ? ["enter", "click"] : [], Journal);
    }

    public static TheoryData<Vector2, float, Vector3, Vector2, bool> HitCases
    {
        get
        {
            var data = new TheoryData<Vector2, float, Vector3, Vector2, bool>();
            // Pivot at the bottom-left: the sprite spans x 0..1, y 0..0.5 of the object's own units.
            foreach (var (rotation, scale) in new[] { (0f, Vector3.One), (90f, new Vector3(2f, 2f, 1f)), (30f, new Vector3(1.5f, 0.5f, 1f)) })
            {
                data.Add(Vector2.Zero, rotation, scale, new Vector2(0.9f, 0.4f), true);
                data.Add(Vector2.Zero, rotation, scale, new Vector2(0.1f, 0.05f), true);
                // Would lie inside a box centred on the object (x -0.5..0.5, y -0.25..0.25), so
                // this row fails if the collider ignores the pivot.
                data.Add(Vector2.Zero, rotation, scale, new Vector2(-0.4f, -0.2f), false);
                data.Add(Vector2.Zero, rotation, scale, new Vector2(1.1f, 0.25f), false);
                // With a centred pivot the sprite ends at x = 0.5, so 0.45 hits and 0.55 misses.
                data.Add(new Vector2(0.5f, 0.5f), rotation, scale, new Vector2(0.45f, 0.2f), true);
                data.Add(new Vector2(0.5f, 0.5f), rotation, scale, new Vector2(0.55f, 0f), false);
            }

            return data;
        }
    }

    /// <summary>
    /// Before adds a shape ahead of the button, or is null when the button has to make its own;
    /// Size and Center are what the one resulting box must have.
    /// </summary>
    public sealed record ColliderCase(string Name, Action<SceneObject>? Before, bool Sprite, Vector2 Size, Vector2 Center)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The sprite's 100×50 pixels at 100 per unit give 1×0.5, and its bottom-left pivot puts the
    /// centre at (0.5, 0.25). Without a sprite the box is one unit, centred on the object.
    /// </summary>
    public static TheoryData<ColliderCase> ColliderCases =>
    [
        new("sprite", null, true, new Vector2(1f, 0.5f), new Vector2(0.5f, 0.25f)),
        new("no sprite", null, false, Vector2.One, Vector2.Zero),
        new("a shape of its own", o => o.AddComponent<HitBox>(b => b.Size = new Vector2(3f, 3f)), true, new Vector2(3f, 3f), Vector2.Zero),
    ];

    [Theory]
    [MemberData(nameof(ColliderCases))]
    public void A_trigger_box_is_added_only_when_the_object_has_no_shape(ColliderCase c)
    {
        var button = Make(Vector2.Zero, before: c.Before, sprite: c.Sprite);
        var shapes = new List<HitShape>();
        button.SceneObject.GetComponents(shapes);
        // Single fails if the button adds a second shape beside an existing one.
        var box = Assert.IsType<HitBox>(Assert.Single(shapes));
        Assert.Equal(c.Size, box.Size);
        Assert.Equal(c.Center, box.Center);
        // Only the box made by the button is a trigger; an existing box keeps its setting.
        Assert.Equal(c.Before is null, box.IsTrigger);
    }

    [Theory]
    [MemberData(nameof(OrderCases))]
    public void Callbacks_come_in_pointer_order_and_a_long_press_swallows_its_click(int held, bool leaveFirst, string[] expected)
    {
        var button = Make(Vector2.Zero);
        // Half a second is 8 frames and the repeat interval of 0.25 s is 4.
        button.EnableLongPress(0.5f, 0.25f);
        PointAt(button, new Vector2(0.5f, 0.25f));
        Step();
        Press();
        // One frame takes the press and held counts those after it. Holding for 4 is a click.
        // Holding for 12 (0.75 s) gives a start and two repeats, so the first repeat comes with
        // the start or right behind it, not a full interval later.
        Step(1 + held);
        if (leaveFirst)
        {
            Away();
            Step();
        }

        // If the pointer has already left, this release happens off the button and must not click.
        // A long press has then already ended, so no second "end" may follow.
        Release();
        Step();
        Away();
        Step();
        Assert.Equal(expected, Journal);
    }

    public static TheoryData<int, bool, string[]> OrderCases => new()
    {
        { 4, false, ["enter", "click", "exit"] },
        { 12, false, ["enter", "start", "repeat", "repeat", "end", "exit"] },
        { 8, true, ["enter", "start", "repeat", "end", "exit"] },
        { 4, true, ["enter", "exit"] },
    };

    /// <summary>Only the press that became a long press loses its click; the next short press clicks again.</summary>
    [Theory]
    [InlineData(false, new[] { "enter", "start", "repeat", "end", "click" })]
    [InlineData(true, new[] { "enter", "start", "repeat", "end", "exit", "enter", "click" })]
    public void After_a_long_press_an_ordinary_click_still_clicks(bool leaveFirst, string[] expected)
    {
        var button = Make(Vector2.Zero);
        button.EnableLongPress(0.5f, 0.25f);
        PointAt(button, new Vector2(0.5f, 0.25f));
        Step();
        Press();
        Step(9);
        if (leaveFirst)
        {
            Away();
            Step();
        }

        Release();
        Step();
        PointAt(button, new Vector2(0.5f, 0.25f));
        Step();
        Press();
        Step(2);
        Release();
        Step();
        Assert.Equal(expected, Journal);
    }

    [Fact]
    public void Leaving_during_a_long_press_ends_it_and_the_scale_returns_over_0_2_s()
    {
        var button = Make(Vector2.Zero, scale: new Vector3(2f, 2f, 1f));
        button.EnableLongPress(0.5f, 0.25f);
        PointAt(button, new Vector2(0.5f, 0.25f));
        Step();
        Press();
        // One frame for the press and 8 held, just enough for the long press to begin.
        Step(9);
        Away();
        Step();
        Assert.Equal(["enter", "start", "repeat", "end", "exit"], Journal);

        // 0.2 s: four frames after the one that made the tween, the third not yet there.
        Step(3);
        // The margin keeps a scale that has only rounding left to go from counting as unfinished.
        Assert.True(button.Transform.LocalScale.X < 2f - 1e-4f);
        Step();
        AssertNear(new Vector3(2f, 2f, 1f), button.Transform.LocalScale);
    }

    [Fact]
    public void Press_tweens_are_relative_to_the_resting_scale_and_run_in_scaled_time()
    {
        var button = Make(Vector2.Zero, scale: new Vector3(2f, 2f, 1f));
        PointAt(button, new Vector2(0.5f, 0.25f));
        Step();
        World.Clock.TimeScale = 0.5f;
        Press();
        // 0.1 s of scaled time: four frames of 1/32 s after the one that made the tween.
        Step(4);
        // The press shrinks to 0.95 of the resting scale: 2 × 0.95 = 1.9. A fixed target of 0.95
        // would fail here.
        AssertNear(new Vector3(1.9f, 1.9f, 0.95f), button.Transform.LocalScale);
        Release();
        // Fourteen frames of 1/32 s are about 0.44 s of scaled time, more than the 0.2 s return
        // needs.
        Step(14);
        AssertNear(new Vector3(2f, 2f, 1f), button.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Grey_tweens_the_renderer_in_scaled_time(float timeScale, bool greyed)
    {
        // At time scale 0 the tween makes no progress, so the colour stays normal however many
        // frames pass.
        var button = Make(Vector2.Zero);
        World.Clock.TimeScale = timeScale;
        button.SetGray(true);
        Step(2);
        AssertNear(greyed ? Grey : Normal, button.GetComponent<SpriteVisual>()!.Color);
    }

    [Fact]
    public void With_colour_change_off_grey_leaves_the_colour_while_SetColor_still_tweens_it()
    {
        var button = Make(Vector2.Zero);
        // Switches off only the colour that follows the button's state; a direct SetColor call is
        // not held back by it.
        button.enableColorChange = false;
        button.SetInteractable(false);
        Step(2);
        AssertNear(Normal, button.GetComponent<SpriteVisual>()!.Color);

        button.SetColor(Color.White, 0.1f);
        Step(2);
        AssertNear(Color.White, button.GetComponent<SpriteVisual>()!.Color);
    }

    [Fact]
    public void A_timed_lock_ignores_the_pointer_and_greys_until_its_scaled_delay_ends()
    {
        var button = Make(Vector2.Zero);
        var visual = button.GetComponent<SpriteVisual>()!;
        PointAt(button, new Vector2(0.5f, 0.25f));
        Step();
        // The delay is in milliseconds: 500 is 8 frames. The press below comes after 2 of them and
        // is still ignored at 7; the single step after that completes the lock.
        var task = OnLoop(() => button.SetDelayActive(500));
        Step(2);
        AssertNear(Grey, visual.Color);
        Press();
        Release();
        Step(5);
        Assert.Equal(["enter"], Journal);

        Step(1);
        Assert.True(task.IsCompletedSuccessfully);
        Press();
        Release();
        // Gives the click and the tween back to the normal colour time to finish.
        Step(2);
        Assert.Equal(["enter", "click"], Journal);
        AssertNear(Normal, visual.Color);
    }

    [Fact]
    public void At_time_scale_0_a_timed_lock_does_not_run_out()
    {
        var button = Make(Vector2.Zero);
        World.Clock.TimeScale = 0f;
        var task = OnLoop(() => button.SetDelayActive(500));
        // Forty frames are 2.5 s of real time, five times the delay, so a lock counting unscaled
        // time would have ended.
        Step(40);
        Assert.False(task.IsCompleted);
        Assert.False(button.interactable);
    }

    [Fact]
    public void Without_scale_animation_there_is_no_tween_and_no_sound_but_every_callback_comes()
    {
        using var sounds = new ClickSounds(World, "Button - High");
        var button = Make(Vector2.Zero);
        button.enableScaleAnimation = false;
        button.EnableLongPress(0.5f, 0.25f);
        PointAt(button, new Vector2(0.5f, 0.25f));
        Step();
        Press();
        Step(2);
        AssertNear(Vector3.One, button.Transform.LocalScale);
        Release();
        Press();
        Step(9);
        Release();
        Step();
        var sounded = ClickHeardBeforeNow("Button - High");
        Away();
        Step();
        Assert.False(sounded);
        AssertNear(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(["enter", "click", "start", "repeat", "end", "exit"], Journal);
    }

    [Fact]
    public void A_lock_ending_after_the_button_was_destroyed_leaves_it_alone()
    {
        var button = Make(Vector2.Zero);
        var task = OnLoop(() => button.SetDelayActive(500));
        // Destroyed while the delay is pending. The task must still complete, but without
        // unlocking the button or logging an error.
        EngineObject.Destroy(button);
        Step(10);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.False(button.interactable);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_click_pulse_dips_to_0_9_and_springs_back_with_no_callbacks()
    {
        var button = Make(Vector2.Zero);
        button.PlayClickAnimation();
        // Two frames reach the bottom of the dip; the six after that cover the way back to the
        // resting scale.
        Step(2);
        AssertNear(new Vector3(0.9f, 0.9f, 0.9f), button.Transform.LocalScale);
        Step(6);
        AssertNear(Vector3.One, button.Transform.LocalScale);
        Assert.Empty(Journal);
    }

    [Fact]
    public void Removing_a_twice_added_click_listener_removes_one_registration()
    {
        var button = Make(Vector2.Zero);
        // Drops the click listener that Make added, which would otherwise add a click of its own;
        // the enter listener stays. Two additions less one removal leave a single click.
        button.ClearClickListeners();
        var twice = Note("click");
        button.AddClickListener(twice);
        button.AddClickListener(twice);
        button.RemoveClickListener(twice);
        PointAt(button, new Vector2(0.5f, 0.25f));
        Step();
        Press();
        Release();
        Step();
        Assert.Equal(["enter", "click"], Journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_release_plays_Button_High_when_a_sound_manager_exists(bool withManager)
    {
        using var sounds = withManager ? new ClickSounds(World, "Button - High") : null;
        var button = Make(Vector2.Zero);
        PointAt(button, new Vector2(0.5f, 0.25f));
        Step();
        Press();
        Step();
        Release();
        var played = ClickHeard();
        Assert.Equal(withManager, played);
        Assert.Empty(Errors);
    }
}
