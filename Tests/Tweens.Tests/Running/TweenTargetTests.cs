/*
 * Runs the same two checks over image colour, sprite colour and image fill: the value goes from 0
 * to 1 in 0.5 s, and destroying the component ends the tween. Each Target row carries delegates
 * that add the component at 0, start its tween and read one number back, so another tweened
 * property needs only another row.
 */
using Kiv.Engine;
using Kiv.Engine.UI;

namespace Kiv.Tweens.Tests.Running;

public sealed class TweenTargetTests
{
    /// <summary>A target's component, a way to start its tween from 0 to 1, and how to read the value back.</summary>
    public sealed record Target(string Name, Func<SceneObject, Component> Add, Func<Component, Tween> Start, Func<Component, float> Read)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list the delegates too, with the short
        /// case name.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Target> Targets => new()
    {
        new Target(
            "image colour",
            o => o.AddComponent<UIImage>(i => i.Color = new Color(0f, 0f, 0f, 0f)),
            c => ((UIImage)c).ColorTo(new Color(1f, 1f, 1f, 1f), 0.5f),
            c => ((UIImage)c).Color.G),
        new Target(
            "sprite colour",
            o => o.AddComponent<SpriteVisual>(v => v.Color = new Color(0f, 0f, 0f, 0f)),
            c => ((SpriteVisual)c).ColorTo(new Color(1f, 1f, 1f, 1f), 0.5f),
            c => ((SpriteVisual)c).Color.A),
        new Target(
            "fill amount",
            o => o.AddComponent<UIImage>(i => i.FillAmount = 0f),
            c => ((UIImage)c).FillTo(1f, 0.5f),
            c => ((UIImage)c).FillAmount),
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Each_target_moves_from_its_value_at_the_start_to_the_end(Target target)
    {
        var f = new Fixture();
        var component = target.Add(f.Object("target"));
        target.Start(component);

        // Two ticks of 0.125 s are half of the 0.5 s duration, hence 0.5.
        f.Tick(2);
        Assert.Equal(0.5f, target.Read(component));
        f.Tick(2);
        Assert.Equal(1f, target.Read(component));
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_component_is_the_target_and_its_destruction_ends_the_tween(Target target)
    {
        var f = new Fixture();
        var component = target.Add(f.Object("target"));
        var tween = target.Start(component);
        f.Tick();

        Assert.Same(component, tween.Target);
        // Only the component goes, not its scene object. The value is 0.25 here and gains one more
        // quarter in the next tick; a tween that lived on would reach 1 in the four ticks.
        EngineObject.Destroy(component);
        f.Tick(4);

        Assert.False(tween.IsRunning);
        // Destruction completes at the end of the next frame, whose tween pass still sees the target alive.
        Assert.Equal(0.5f, target.Read(component));
    }
}
