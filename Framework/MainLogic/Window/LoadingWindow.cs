using System.Globalization;
using Kiv.Engine;
using Kiv.Engine.UI;

/// <summary>
/// The loading screen the boot flow writes to: a tips line, a progress slider, a percentage and a version label.
/// Its four elements are found by name among the active scene objects when it is created; each one stands alone.
/// </summary>
public sealed class LoadingWindow : Component
{
    public TextLabel? tipsText;
    public TextLabel? percentText;
    public TextLabel? versionText;
    public UISlider? loadingSlider;

    public void SetTips(string tips)
    {
        if (string.IsNullOrEmpty(tips)) DEBUG.Error("提示内容不能为空");
        if (tipsText.IsAlive()) tipsText!.Text = tips;
    }

    public void ShowSlider(float progress = 0)
    {
        if (!loadingSlider.IsAlive()) return;
        loadingSlider!.SceneObject.SetActive(true);
        loadingSlider.Value = progress;
    }

    public void HideSlider()
    {
        if (loadingSlider.IsAlive()) loadingSlider!.SceneObject.SetActive(false);
    }

    public void ShowPercent(float progress = 0)
    {
        if (!percentText.IsAlive()) return;
        percentText!.SceneObject.SetActive(true);
        percentText.Text = PercentText(progress);
    }

    public void HidePercent()
    {
        if (percentText.IsAlive()) percentText!.SceneObject.SetActive(false);
    }

    /// <summary>A hidden label or slider stays hidden; the slider follows even when the label is absent.</summary>
    public void UpdateProgress(float progress)
    {
        if (percentText.IsAlive()) percentText!.Text = PercentText(progress);
        if (loadingSlider.IsAlive() && loadingSlider!.SceneObject.ActiveSelf) loadingSlider.Value = progress;
    }

    /// <summary>At most seven significant digits, so 0.15 reads "15%" and not the float's "15.000001%".</summary>
    internal static string PercentText(float progress) => string.Format("{0}%", (progress * 100f).ToString("G7", CultureInfo.InvariantCulture));

    protected override void OnCreated()
    {
        tipsText = Lookup<TextLabel>("Tips");
        percentText = Lookup<TextLabel>("Percent");
        versionText = Lookup<TextLabel>("VersionText");
        versionText?.SceneObject.SetActive(false);
        loadingSlider = Lookup<UISlider>("LoadingSlider");
    }

    private static T? Lookup<T>(string name)
        where T : Component
    {
        var found = SceneObject.Find(name);
        if (found is null)
        {
            DEBUG.Error(string.Format("加载界面找不到{0}", name));
            return null;
        }

        var component = found.GetComponent<T>();
        if (component is null) DEBUG.Error(string.Format("加载界面的{0}上没有{1}", name, typeof(T).Name));
        return component;
    }
}
