/*
 * Tests LoadingWindow alone, without the boot flow: how it binds its elements, formats the
 * percentage and treats hidden or absent ones. The window looks up its labels and slider by object
 * name when the component is added, so each test creates the elements it wants first. Results are
 * read from the elements themselves and from the captured error log.
 */
using Kiv.Engine;
using Kiv.Engine.UI;

namespace Kiv.Framework.Tests.MainLogic;

public sealed class LoadingWindowTests : FrameworkTest
{
    /// <summary>
    /// In single precision 0.15f * 100f comes out near 15.000001, so the limit of seven digits is
    /// what makes it print as 15%. The value 0.125 is exact and keeps its decimal, 12.5%.
    /// </summary>
    public static TheoryData<float, string> Percents => new()
    {
        { 0f, "0%" },
        { 0.15f, "15%" },
        { 0.125f, "12.5%" },
        { 0.5f, "50%" },
        { 1f, "100%" },
    };

    [Theory]
    [MemberData(nameof(Percents))]
    public void The_percentage_prints_at_most_seven_significant_digits(float progress, string text) =>
        Assert.Equal(text, LoadingWindow.PercentText(progress));

    public static TheoryData<string> Elements => new() { "Tips", "Percent", "VersionText", "LoadingSlider" };

    [Theory]
    [MemberData(nameof(Elements))]
    public void A_missing_element_is_logged_by_name_and_leaves_the_others_bound(string missing)
    {
        foreach (var name in new[] { "Tips", "Percent", "VersionText" })
        {
            // All but the named element are created, so each row leaves exactly one gap.
            if (name != missing) new SceneObject(World, name).AddComponent<TextLabel>();
        }

        if (missing != "LoadingSlider") new SceneObject(World, "LoadingSlider").AddComponent<UISlider>();
        var window = new SceneObject(World, "LoadingWindow").AddComponent<LoadingWindow>();

        Assert.Contains(Errors, e => e.Contains(missing, StringComparison.Ordinal));
        // Each equality works both ways: the missing element must be null and the other three must
        // be bound.
        Assert.Equal(missing != "Tips", window.tipsText is not null);
        Assert.Equal(missing != "Percent", window.percentText is not null);
        Assert.Equal(missing != "VersionText", window.versionText is not null);
        Assert.Equal(missing != "LoadingSlider", window.loadingSlider is not null);
        // These calls have no assertion of their own; they must get through without an exception
        // whichever element is absent.
        window.SetTips("x");
        window.UpdateProgress(0.25f);
        window.ShowPercent(0.5f);
        window.HideSlider();
    }

    [Fact]
    public void Progress_keeps_a_hidden_label_hidden_and_a_hidden_slider_unchanged()
    {
        foreach (var name in new[] { "Tips", "Percent", "VersionText" }) new SceneObject(World, name).AddComponent<TextLabel>();
        new SceneObject(World, "LoadingSlider").AddComponent<UISlider>();
        var window = new SceneObject(World, "LoadingWindow").AddComponent<LoadingWindow>();

        // The version label is hidden as soon as the window has bound it, before any call is made.
        Assert.False(window.versionText!.SceneObject.ActiveSelf);
        window.HidePercent();
        window.HideSlider();
        // One update treats the two hidden elements differently: the label takes the new text and
        // stays hidden, while the slider keeps its value of 0.
        window.UpdateProgress(0.25f);
        Assert.Equal("25%", window.percentText!.Text);
        Assert.False(window.percentText.SceneObject.ActiveSelf);
        Assert.Equal(0f, window.loadingSlider!.Value);
        window.SetTips(string.Empty);
        Assert.Single(Errors, "提示内容不能为空");
    }

    [Fact]
    public void Showing_without_an_argument_starts_at_zero_and_a_full_progress_leaves_a_hidden_slider_alone()
    {
        var window = FullWindow();
        // A value other than zero and a hidden label give the calls without arguments something to
        // reset.
        window.loadingSlider!.Value = 0.75f;
        window.HidePercent();

        window.ShowPercent();
        window.ShowSlider();
        Assert.Equal(("0%", true), (window.percentText!.Text, window.percentText.SceneObject.ActiveSelf));
        Assert.Equal((0f, true), (window.loadingSlider.Value, window.loadingSlider.SceneObject.ActiveSelf));

        // The slider is hidden at 0.5, so the full progress that follows must change the
        // percentage to 100% and leave 0.5 in place.
        window.ShowSlider(0.5f);
        window.HideSlider();
        window.UpdateProgress(1f);
        Assert.Equal("100%", window.percentText.Text);
        Assert.Equal((0.5f, false), (window.loadingSlider.Value, window.loadingSlider.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Empty_tips_are_logged_each_time_and_still_clear_the_line()
    {
        var window = FullWindow();
        window.SetTips("x");

        window.SetTips(string.Empty);
        // Null is handled like an empty string: it logs the same error, and the label ends up with
        // an empty text rather than null.
        window.SetTips(null!);

        Assert.Equal(string.Empty, window.tipsText!.Text);
        // Comparing the whole list also proves that creating a complete window logs no error.
        Assert.Equal(["提示内容不能为空", "提示内容不能为空"], Errors);
    }

    [Fact]
    public void Hiding_absent_elements_does_nothing_and_logs_nothing()
    {
        var window = new SceneObject(World, "LoadingWindow").AddComponent<LoadingWindow>();
        // Creating a window without any elements logs errors for them, so the count is taken
        // afterwards and the calls below are measured against it.
        var creationErrors = Errors.Count;

        window.HideSlider();
        window.HidePercent();
        window.ShowSlider(1f);
        window.ShowPercent(1f);
        window.UpdateProgress(1f);

        Assert.Equal(creationErrors, Errors.Count);
    }

    /// <summary>
    /// The component is added last, because it binds what exists at that moment.
    /// </summary>
    private LoadingWindow FullWindow()
    {
        foreach (var name in new[] { "Tips", "Percent", "VersionText" }) new SceneObject(World, name).AddComponent<TextLabel>();
        new SceneObject(World, "LoadingSlider").AddComponent<UISlider>();
        return new SceneObject(World, "LoadingWindow").AddComponent<LoadingWindow>();
    }
}
