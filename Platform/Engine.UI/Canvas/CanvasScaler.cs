using System.Numerics;

namespace Kiv.Engine.UI;

/// <summary>
/// Lays its canvas out at a reference resolution and scales the result to the screen, so a screen built for one size
/// stays whole at any other. The scale follows the width, the height, or a blend of the two in log space
/// (a screen twice as wide and half as high, matched halfway, keeps scale 1).
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 referenceResolution = new(1280f, 720f);
    private float matchWidthOrHeight;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "the reference resolution must be positive");
            referenceResolution = value;
            SceneObject.World.MarkSceneChanged();
        }
    }

    /// <summary>0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            SceneObject.World.MarkSceneChanged();
        }
    }

    /// <summary>Screen pixels per layout pixel for a screen of this size.</summary>
    public float ScaleFactor(float screenWidth, float screenHeight) => Factor(new Vector2(screenWidth, screenHeight), referenceResolution, matchWidthOrHeight);

    public static float Factor(Vector2 screen, Vector2 reference, float match)
    {
        if (!(screen.X > 0f && screen.Y > 0f && reference.X > 0f && reference.Y > 0f)) return 1f;
        var byWidth = MathF.Log2(screen.X / reference.X);
        var byHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, byWidth + ((byHeight - byWidth) * Math.Clamp(match, 0f, 1f)));
    }
}
