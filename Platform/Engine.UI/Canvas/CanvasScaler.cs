using System.Numerics;

namespace Kiv.Engine.UI;

/// <summary>
/// Lays its canvas out at a reference resolution and scales the result to the screen, so a screen built for one size
/// stays whole at any other. The scale follows the width, the height, or a blend of the two in log space
/// (a screen twice as wide and half as high, matched halfway, keeps scale 1); or, with <see cref="FitWhole"/>, the smaller
/// of the two, so the whole reference rectangle is on screen and the spare room lies along one axis.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 referenceResolution = new(1280f, 720f);
    private float matchWidthOrHeight;
    private bool fitWhole;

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

    /// <summary>Scales by the smaller of the width and height factors, whatever <see cref="MatchWidthOrHeight"/> says.</summary>
    public bool FitWhole
    {
        get => fitWhole;
        set
        {
            fitWhole = value;
            SceneObject.World.MarkSceneChanged();
        }
    }

    /// <summary>Screen pixels per layout pixel for a screen of this size.</summary>
    public float ScaleFactor(float screenWidth, float screenHeight)
    {
        var screen = new Vector2(screenWidth, screenHeight);
        return fitWhole ? FitFactor(screen, referenceResolution) : Factor(screen, referenceResolution, matchWidthOrHeight);
    }

    public static float Factor(Vector2 screen, Vector2 reference, float match)
    {
        if (!(screen.X > 0f && screen.Y > 0f && reference.X > 0f && reference.Y > 0f)) return 1f;
        var byWidth = MathF.Log2(screen.X / reference.X);
        var byHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, byWidth + ((byHeight - byWidth) * Math.Clamp(match, 0f, 1f)));
    }

    /// <summary>The largest factor at which the whole reference rectangle fits on the screen.</summary>
    public static float FitFactor(Vector2 screen, Vector2 reference)
    {
        if (!(screen.X > 0f && screen.Y > 0f && reference.X > 0f && reference.Y > 0f)) return 1f;
        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }
}
