/*
 * Fades one of two door views in on a tap and fades both out on closing. AbrirPuerta picks the
 * view from the crank's estacionesInvertidas, sets abierta and turns the door's collider off.
 * cerrarPuerta reverses those two and leaves reiniciar to deactivate the views half a second
 * later.
 */
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A magic door of the room of the seasons: a tap opens it onto winter or, while the world crank has
/// swapped the seasons, onto summer. Turning the world closes it again (<see cref="cerrarPuerta"/>).
/// </summary>
public sealed class PuertaMagica : Component
{
    public GameObject? puertaA;           // the winter view
    public GameObject? puertaB;           // the summer view
    public SpriteRenderer? puertaI;
    public SpriteRenderer? puertaV;
    public AudioSource? sonido;
    public GameObject? ClipPersistente;

    public rotarMundo? manivela;
    public bool abierta;

    const float Paso = 0.01f;

    BoxCollider? caja;

    protected override void OnSceneStart()
    {
        puertaI = puertaA?.GetComponent<SpriteRenderer>();
        puertaV = puertaB?.GetComponent<SpriteRenderer>();
        sonido = GetComponent<AudioSource>();
        caja = GetComponent<BoxCollider>();
        // Takes the rotarMundo found on the crank's own object, keeping the assigned reference if
        // the lookup finds none.
        if (manivela is not null) manivela = manivela.GetComponent<rotarMundo>() ?? manivela;
    }

    protected override void OnTap() => AbrirPuerta();

    public void AbrirPuerta()
    {
        // Without a crank both of its flags read as false, so the door still opens, and onto
        // winter.
        if ((manivela?.animando ?? false) || abierta) return;
        if (caja is not null) caja.enabled = false;
        abierta = true;
        if (manivela?.estacionesInvertidas ?? false)
        {
            if (puertaV is not null) puertaV.color = Color.White;
            puertaB?.SetActive(true);
            StartSequence(nameof(FadeVerano));
        }
        else
        {
            if (puertaI is not null) puertaI.color = Color.White;
            puertaA?.SetActive(true);
            StartSequence(nameof(FadeInvierno));
        }
        sonido?.Play();
        if (ClipPersistente is not null) SendMessage(ClipPersistente, "reproducir");
    }

    public void cerrarPuerta()
    {
        if (caja is not null) caja.enabled = true;
        abierta = false;
        // both ramps, whichever view was open
        StartSequence(nameof(FadeVeranoOut));
        StartSequence(nameof(FadeInviernoOut));
        // Deactivating the views at once would cut off the fade-outs just started, so it waits 0.5
        // s.
        Invoke(nameof(reiniciar), 0.5f);
    }

    public void reiniciar()
    {
        puertaA?.SetActive(false);
        puertaB?.SetActive(false);
    }

    /// <summary>
    /// Sequences are started by name here, so each view and ramp pair has its own parameterless
    /// method.
    /// </summary>
    IEnumerator<Wait> FadeInvierno() => Rampa(puertaI, AlphaRamp.FadeIn());
    IEnumerator<Wait> FadeInviernoOut() => Rampa(puertaI, AlphaRamp.FadeOut());
    IEnumerator<Wait> FadeVerano() => Rampa(puertaV, AlphaRamp.FadeIn());
    IEnumerator<Wait> FadeVeranoOut() => Rampa(puertaV, AlphaRamp.FadeOut());

    /// <summary>
    /// A missing renderer yields an empty sequence that ends at once, so callers need no null
    /// check.
    /// </summary>
    static IEnumerator<Wait> Rampa(SpriteRenderer? vista, IReadOnlyList<float> pasos) =>
        vista is null ? Enumerable.Empty<Wait>().GetEnumerator() : AlphaRamp.Run(pasos, vista, Paso, Tint.Material);
}
