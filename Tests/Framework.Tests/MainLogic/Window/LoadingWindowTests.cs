using Kiv.Engine;
using Kiv.Engine.UI;

namespace Kiv.Framework.Tests.MainLogic;

public sealed class LoadingWindowTests : FrameworkTest
{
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
            if (name != missing) new SceneObject(World, name).AddComponent<TextLabel>();
        }

        if (missing != "LoadingSlider") new SceneObject(World, "LoadingSlider").AddComponent<UISlider>();
        var window = new SceneObject(World, "LoadingWindow").AddComponent<LoadingWindow>();

        Assert.Contains(Errors, e => e.Contains(missing, StringComparison.Ordinal));
        Assert.Equal(missing != "Tips", window.tipsText is not null);
        Assert.Equal(missing != "Percent", window.percentText is not null);
        Assert.Equal(missing != "VersionText", window.versionText is not null);
        Assert.Equal(missing != "LoadingSlider", window.loadingSlider is not null);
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

        Assert.False(window.versionText!.SceneObject.ActiveSelf);
        window.HidePercent();
        window.HideSlider();
        window.UpdateProgress(0.25f);
        Assert.Equal("25%", window.percentText!.Text);
        Assert.False(window.percentText.SceneObject.ActiveSelf);
        Assert.Equal(0f, window.loadingSlider!.Value);
        window.SetTips(string.Empty);
        Assert.Single(Errors, "提示内容不能为空");
    }
}
