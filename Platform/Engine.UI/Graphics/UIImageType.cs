namespace Kiv.Engine.UI;

public enum UIImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only a part of the rectangle, by <see cref="UIImage.FillAmount"/> and the fill method.</summary>
    Filled,
}
