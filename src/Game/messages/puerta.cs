using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>A door that opens on a plain tap, fading its open picture in. Not saved: closed again next visit.</summary>
public sealed class puerta : Component
{
    [Required("the open door shown when it opens")] public GameObject puertaAbierta = null!;
    [FoundAtStart] public SpriteRenderer puertaA = null!;
    public GameObject? ObjetoAdicional;
    public SpriteRenderer? ObjetoA;
    public AudioSource? sonido;
    public GameObject? ClipPersistente;
    public bool abierta;

    protected override void OnSceneStart()
    {
        puertaA = puertaAbierta.GetComponent<SpriteRenderer>()!;
        ObjetoA = ObjetoAdicional?.GetComponent<SpriteRenderer>();
        sonido = GetComponent<AudioSource>();
    }

    protected override void OnTap() => AbrirPuerta();

    public void AbrirPuerta()
    {
        if (abierta) return;
        if (GetComponent<BoxCollider>() is { } caja) caja.enabled = false;
        abierta = true;
        puertaAbierta.SetActive(true);
        ObjetoAdicional?.SetActive(true);
        StartSequence(FadeIn(), nameof(FadeIn));
        sonido?.Play();
        // the sound object outlives the room; it answers "reproducir"
        if (ClipPersistente is not null) SendMessage(ClipPersistente, "reproducir");
    }

    IEnumerator<Wait> FadeIn()
    {
        // single precision: 19 steps from 0.05, ending at 0.95, not 1
        for (float f = 0.05f; f <= 1f; f += 0.05f)
        {
            var c = puertaA.materialColor;
            puertaA.materialColor = c.WithAlpha(f);
            if (ObjetoA is not null) ObjetoA.materialColor = new Color(c.R, c.G, c.B, f);
            yield return Wait.Seconds(0.005f);
        }
    }
}
