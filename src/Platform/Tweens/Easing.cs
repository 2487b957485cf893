namespace Portcullis.Platform;

/// <summary>The easing curves a tween can follow. Scene data and hash-style calls name them as strings.</summary>
public enum Ease
{
    Linear,
    Spring,
    Punch,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
}

/// <summary>What a tween does when it reaches its end.</summary>
public enum LoopType
{
    None,
    /// <summary>Jump back to the start and run again, forever.</summary>
    Loop,
    /// <summary>Run back to the start, then forward again, forever.</summary>
    PingPong,
}

/// <summary>
/// Easing curves over t in [0, 1]. Every curve gives 0 at t = 0 and 1 at t = 1, except
/// <see cref="Ease.Punch"/>, which shoots out and settles back to 0 (the start).
/// </summary>
public static class Easing
{
    const float Pi = MathF.PI;

    /// <summary>The value a curve ends on: the tween writes its target exactly when this is 1, its start when 0.</summary>
    public static float EndValue(Ease ease) => ease == Ease.Punch ? 0f : 1f;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return EndValue(ease);
        return ease switch
        {
            Ease.Linear => t,
            Ease.Spring => Spring(t),
            Ease.Punch => PunchCurve(t),
            Ease.EaseInQuad => t * t,
            Ease.EaseOutQuad => 1f - (1f - t) * (1f - t),
            Ease.EaseInOutQuad => t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f,
            Ease.EaseInCubic => t * t * t,
            Ease.EaseOutCubic => 1f - Cube(1f - t),
            Ease.EaseInOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f,
            Ease.EaseInQuart => Sq(t * t),
            Ease.EaseOutQuart => 1f - Sq(Sq(1f - t)),
            Ease.EaseInOutQuart => t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(-2f * t + 2f)) / 2f,
            Ease.EaseInQuint => Sq(t * t) * t,
            Ease.EaseOutQuint => 1f - Sq(Sq(1f - t)) * (1f - t),
            Ease.EaseInOutQuint => t < 0.5f ? 16f * Sq(t * t) * t : 1f - Sq(Sq(-2f * t + 2f)) * (-2f * t + 2f) / 2f,
            Ease.EaseInSine => 1f - MathF.Cos(t * Pi / 2f),
            Ease.EaseOutSine => MathF.Sin(t * Pi / 2f),
            Ease.EaseInOutSine => -(MathF.Cos(Pi * t) - 1f) / 2f,
            Ease.EaseInExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.EaseOutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.EaseInOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.EaseInCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.EaseOutCirc => MathF.Sqrt(1f - Sq(t - 1f)),
            Ease.EaseInOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - Sq(2f * t))) / 2f
                : (MathF.Sqrt(1f - Sq(-2f * t + 2f)) + 1f) / 2f,
            Ease.EaseInBack => BackIn(t),
            Ease.EaseOutBack => 1f - BackIn(1f - t),
            Ease.EaseInOutBack => t < 0.5f ? BackInOutHalf(2f * t) / 2f : 1f - BackInOutHalf(2f - 2f * t) / 2f,
            Ease.EaseInBounce => 1f - BounceOut(1f - t),
            Ease.EaseOutBounce => BounceOut(t),
            Ease.EaseInOutBounce => t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f,
            Ease.EaseInElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * (2f * Pi / 3f)),
            Ease.EaseOutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * (2f * Pi / 3f)) + 1f,
            Ease.EaseInOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * (2f * Pi / 4.5f))) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * (2f * Pi / 4.5f)) / 2f + 1f,
            _ => t,
        };
    }

    /// <summary>
    /// A decaying shake about 0 used by the punch tweens: it leaps towards the amount first, swings back
    /// past the start a few times with shrinking swings, and is back at 0 at the end.
    /// </summary>
    public static float PunchCurve(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin(t * 2f * Pi / 0.3f) * (1f - t) / 0.5906658f; // peaks at the amount
    }

    // overshoots 1 a little and settles, like a released spring
    static float Spring(float t) =>
        (MathF.Sin(t * Pi * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));

    static float Sq(float x) => x * x;
    static float Cube(float x) => x * x * x;

    const float BackC1 = 1.70158f;
    const float BackC2 = BackC1 * 1.525f;

    static float BackIn(float t) => (BackC1 + 1f) * t * t * t - BackC1 * t * t;

    // u in [0, 1] is twice the distance from the nearer end
    static float BackInOutHalf(float u) => u * u * ((BackC2 + 1f) * u - BackC2);

    static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>Reads an easing name as scene data writes it ("easeInOutSine", "linear"), ignoring case.</summary>
    public static bool TryParse(string name, out Ease ease)
    {
        ease = Ease.Linear;
        var n = name.Trim();
        return n.Length > 0 && char.IsLetter(n[0]) && Enum.TryParse(n, ignoreCase: true, out ease) && Enum.IsDefined(ease);
    }
}
