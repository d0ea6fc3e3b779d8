public sealed partial class CameraAdapter
{
    /// <summary>How the camera is sized; the names appear in the adaptation report.</summary>
    public enum AdaptMode
    {
        FitGameArea = 0,
        FillScreen = 1,
        FixedSize = 2,
    }
}
