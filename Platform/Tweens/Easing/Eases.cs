namespace Kiv.Tweens;

/// <summary>Ease curves as pure functions of progress t in 0..1; each gives 0 at 0 and exactly 1 at 1.</summary>
public static class Eases
{
    /// <summary>Period of the elastic curve, as a fraction of the duration; with amplitude 1 this is the usual spring.</summary>
    public const float ElasticPeriod = 0.3f;

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.OutQuad => OutQuad(t),
        Ease.OutCubic => OutCubic(t),
        Ease.OutElastic => OutElastic(t),
        _ => t,
    };

    public static float OutQuad(float t)
    {
        var u = 1f - t;
        return 1f - (u * u);
    }

    public static float OutCubic(float t)
    {
        var u = 1f - t;
        return 1f - (u * u * u);
    }

    /// <summary>A damped sine that overshoots the end and settles on it.</summary>
    public static float OutElastic(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float shift = ElasticPeriod / 4f;
        return (MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * (2f * MathF.PI / ElasticPeriod))) + 1f;
    }
}
