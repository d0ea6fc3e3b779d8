namespace Kiv.Engine.UI;

/// <summary>A value between a minimum and a maximum, shown by a fill rectangle whose right anchor follows the value.</summary>
public sealed class UISlider : Component
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private UIRect? fillRect;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    /// <summary>Held within the range; NaN counts as the minimum.</summary>
    public float Value
    {
        get => value;
        set
        {
            var low = MathF.Min(minValue, maxValue);
            var high = MathF.Max(minValue, maxValue);
            this.value = float.IsNaN(value) ? low : Math.Clamp(value, low, high);
            ShowFill();
        }
    }

    /// <summary>Where the value lies in the range, 0 to 1 (0 for an empty range).</summary>
    public float NormalizedValue => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);

    /// <summary>The fill area; its maximum anchor's x is set to the normalised value.</summary>
    public UIRect? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            ShowFill();
        }
    }

    private void ShowFill()
    {
        if (fillRect.IsAlive()) fillRect!.MaxAnchor = new System.Numerics.Vector2(NormalizedValue, fillRect.MaxAnchor.Y);
    }
}
