namespace Portcullis.Platform;

/// <summary>Which tint of a sprite an alpha ramp changes.</summary>
public enum Tint
{
    /// <summary>The renderer's sprite colour.</summary>
    Sprite,
    /// <summary>The renderer's material colour.</summary>
    Material,
}

/// <summary>
/// Alpha ramps: stepwise fades that change only the alpha of a colour and keep red, green and blue.
/// The steps are computed in single precision, as the fades always were, so the fade-in never quite
/// reaches 1 (it stops at 0.95 after 19 steps) and the fade-out ends a hair away from 0 (21 steps).
/// A sequence walks the steps with its own wait after each one.
/// </summary>
public static class AlphaRamp
{
    const float StepSize = 0.05f;

    static readonly float[] fadeIn = BuildFadeIn();
    static readonly float[] fadeOut = BuildFadeOut();

    /// <summary>0.05, 0.1, ... 0.95: start at 0.05, add 0.05 while the sum is at most 1.</summary>
    public static IReadOnlyList<float> FadeIn() => fadeIn;

    /// <summary>1, 0.95, ... ~0: start at 1, subtract 0.05 while the result is at least -0.05.</summary>
    public static IReadOnlyList<float> FadeOut() => fadeOut;

    static float[] BuildFadeIn()
    {
        var steps = new List<float>();
        // float on purpose: the rounding of the running sum decides the last step
        for (float a = StepSize; a <= 1f; a += StepSize) steps.Add(a);
        return steps.ToArray();
    }

    static float[] BuildFadeOut()
    {
        var steps = new List<float>();
        float a = 1f;
        steps.Add(a);
        while (true)
        {
            float next = a - StepSize;
            if (next < -StepSize) break;
            steps.Add(next);
            a = next;
        }
        return steps.ToArray();
    }

    /// <summary>Sets each alpha through <paramref name="setAlpha"/>, waiting <paramref name="waitAfterEach"/> s after every step.</summary>
    public static IEnumerator<Wait> Run(IReadOnlyList<float> steps, Action<float> setAlpha, float waitAfterEach)
    {
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentNullException.ThrowIfNull(setAlpha);
        for (int i = 0; i < steps.Count; i++)
        {
            setAlpha(steps[i]);
            yield return Wait.Seconds(waitAfterEach);
        }
    }

    /// <summary>Ramps the alpha of a sprite's colour or of its renderer's material colour.</summary>
    public static IEnumerator<Wait> Run(IReadOnlyList<float> steps, SpriteRenderer renderer, float waitAfterEach, Tint tint = Tint.Sprite)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Run(steps, a =>
        {
            if (tint == Tint.Sprite) renderer.color = renderer.color.WithAlpha(a);
            else renderer.materialColor = renderer.materialColor.WithAlpha(a);
        }, waitAfterEach);
    }

    /// <summary>Ramps the alpha of a UI image or text.</summary>
    public static IEnumerator<Wait> Run(IReadOnlyList<float> steps, Graphic graphic, float waitAfterEach)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Run(steps, a => graphic.color = graphic.color.WithAlpha(a), waitAfterEach);
    }
}
