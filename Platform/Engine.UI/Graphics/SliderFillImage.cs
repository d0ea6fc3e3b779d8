using Kiv.Engine;

namespace Kiv.Engine.UI;

/// <summary>
/// Shows a slider's value as the fill amount of an image spanning the whole bar: the fill's rounded end is cut off,
/// where a fill rectangle that shrinks with the value would squash it.
/// </summary>
public sealed class SliderFillImage : Component
{
    public UISlider? slider;
    public UIImage? image;

    protected override void OnFrame()
    {
        if (slider.IsAlive() && image.IsAlive()) image!.FillAmount = slider!.NormalizedValue;
    }
}
