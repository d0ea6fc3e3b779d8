using System.Numerics;
using Kiv.Engine.Text;

namespace Kiv.Engine.UI.Tests;

public sealed class TextLabelTests
{
    [Fact]
    public void A_label_draws_its_lines_aligned_in_its_rectangle_in_its_colour()
    {
        var h = new WorldHarness();
        var world = h.World;
        var font = FixedAdvanceMeasure.MakeFont("own");
        var red = new Color(1f, 0f, 0f, 0.5f);
        // All nine characters would take 90, more than the width of 60, so the text breaks at the
        // space. Centring then gives x = 370 + (60 - 40) / 2 = 380 and y = 250 + (100 - 50) / 2 =
        // 275.
        Label(world, font, "abcd efgh", r => r.Size = new Vector2(60, 100), t =>
        {
            t.Color = red;
            t.FontSize = 20f;
            t.HorizontalAlign = HorizontalAlign.Center;
            t.VerticalAlign = VerticalAlign.Middle;
        });

        var surface = new FakeTextSurface();
        world.Draw(surface);

        // 60x100 box centred on 800x600: (370, 250); each 4-letter line is 40 wide, the 2-line block 50 tall.
        Assert.Equal(
            [(font, 20f, "abcd", new Vector2(380, 275), red), (font, 20f, "efgh", new Vector2(380, 300), red)],
            surface.Texts);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_label_lays_out_again_when_its_text_or_its_rectangle_changes()
    {
        var h = new WorldHarness();
        var world = h.World;
        var label = Label(world, FixedAdvanceMeasure.MakeFont("own"), "abcd efgh", r => r.Size = new Vector2(60, 100), t => t.FontSize = 20f);
        var surface = new FakeTextSurface();
        world.Draw(surface);
        Assert.Equal(["abcd", "efgh"], surface.Texts.Select(t => t.Text));

        // The surface keeps adding to its list, so the earlier lines must go before the next draw
        // is checked.
        surface.Texts.Clear();
        label.GetComponent<TextLabel>()!.Text = "ab cd";
        world.Draw(surface);
        Assert.Equal(["ab cd"], surface.Texts.Select(t => t.Text));

        surface.Texts.Clear();
        // "ab cd" is 50 wide, which fitted into 60 but not into 30. The text stays untouched, so
        // only the new size can cause this layout.
        label.GetComponent<UIRect>()!.Size = new Vector2(30, 100);
        world.Draw(surface);
        Assert.Equal(["ab", "cd"], surface.Texts.Select(t => t.Text));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Without_a_font_of_its_own_a_label_uses_the_built_in_default_font_and_without_either_draws_nothing()
    {
        var h = new WorldHarness();
        var world = h.World;
        Label(world, null, "hi");
        var surface = new FakeTextSurface();
        world.Draw(surface);
        Assert.Empty(surface.Texts);

        var fallback = FixedAdvanceMeasure.MakeFont("fallback");
        // The label has already been drawn once without a font, so a failed lookup must not be
        // remembered.
        world.Resources.Add(Font.DefaultResourceName, fallback);
        world.Draw(surface);
        Assert.Same(fallback, Assert.Single(surface.Texts).Font);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_scaled_label_draws_smaller_text_in_place()
    {
        var h = new WorldHarness();
        var world = h.World;
        var label = Label(world, FixedAdvanceMeasure.MakeFont("own"), "ab", r => r.Size = new Vector2(100, 100), t =>
        {
            t.FontSize = 40f;
            t.HorizontalAlign = HorizontalAlign.Center;
            t.VerticalAlign = VerticalAlign.Middle;
        });
        // Size 40 halves to 20, making "ab" 20 wide and 25 tall; centred on (400,300), it starts
        // 10 to the left and 12.5 above.
        label.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        var surface = new FakeTextSurface();
        world.Draw(surface);

        var (_, size, _, position, _) = Assert.Single(surface.Texts);
        Assert.Equal(20f, size);
        Assert.Equal(new Vector2(400 - 10, 300 - 12.5f), position);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_surface_that_cannot_draw_text_is_left_alone()
    {
        var h = new WorldHarness();
        var world = h.World;
        // The label gets a font and text, so the missing ITextSurface is the reason that nothing
        // can be drawn.
        Label(world, FixedAdvanceMeasure.MakeFont("own"), "hi");
        world.Draw(new FakeSurface());
        Assert.Empty(h.Errors);
    }

    private static SceneObject Label(World world, Font? font, string text, Action<UIRect>? rect = null, Action<TextLabel>? label = null)
    {
        // The wrapping lambda is never null, so Child adds a UIRect even when the caller passes no
        // rect action.
        var obj = UIBuilder.Child(UIBuilder.Canvas(world), "Label", r => rect?.Invoke(r));
        obj.AddComponent<TextLabel>(t =>
        {
            t.Font = font;
            t.Text = text;
            label?.Invoke(t);
        });
        return obj;
    }
}
