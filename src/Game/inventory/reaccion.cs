using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Fades its own sprite in when scene data asks (a button, an animation event).</summary>
public sealed class reaccion : Component
{
    [FoundAtStart] public SpriteRenderer objeto = null!;

    protected override void OnSceneStart() => objeto = GetComponent<SpriteRenderer>()!;

    public void aparecer() => StartSequence(FadeIn(), nameof(FadeIn));

    public void AbrirPuerta() => StartSequence(FadeIn(), nameof(FadeIn));

    IEnumerator<Wait> FadeIn()
    {
        // single precision: 19 steps from 0.05, ending at 0.95; the opacity before the first step is scene data
        for (float f = 0.05f; f <= 1f; f += 0.05f)
        {
            objeto.materialColor = objeto.materialColor.WithAlpha(f);
            yield return Wait.Seconds(0.01f);
        }
    }
}
