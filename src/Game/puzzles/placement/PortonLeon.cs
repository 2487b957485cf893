using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The gate flanked by pressable lions. Every press in the run is remembered, in order, by the game (every
/// gate shares it); once the presses contain the sequence anywhere the gate fades open for good.
/// </summary>
public sealed class manejadorPortonLeon : Component
{
    public const string clave = "BAABB";

    /// <summary>The lions pressed in one game: it outlives the room, so it is the game's, not a gate's.</summary>
    sealed class Pulsaciones
    {
        public string claveActual = "";
    }

    /// <summary>The names of every lion pressed since the game started; never saved, never cleared, only grows.</summary>
    public static string claveActual(Platform.Game juego) => juego.RunState<Pulsaciones>().claveActual;

    internal static void anotar(Platform.Game juego, string leon) => juego.RunState<Pulsaciones>().claveActual += leon;

    public GameObject puertaCerrada = null!;
    public string llaveSalvado = "";
    public GameObject abierta = null!;
    public SpriteRenderer? puerta;
    public bool resuelto;
    public AudioSource? sonido;

    protected override void OnSceneStart()
    {
        puerta = abierta?.GetComponent<SpriteRenderer>();
        sonido = GetComponent<AudioSource>();
        resuelto = Store.Load(llaveSalvado, false);
        if (resuelto) puertaCerrada?.SetActive(true);
    }

    public void comprobar()
    {
        if (resuelto || !claveActual(Game).Contains(clave, StringComparison.Ordinal)) return;
        resuelto = true;
        abierta?.SetActive(true);
        AbrirPuerta();
        Store.Save(llaveSalvado, true);
        sonido?.Play();
    }

    public void AbrirPuerta()
    {
        StartSequence(FadeDoor(), nameof(FadeDoor));
        sonido?.Play();
    }

    IEnumerator<Wait> FadeDoor() =>
        puerta is null ? Enumerable.Empty<Wait>().GetEnumerator() : AlphaRamp.Run(AlphaRamp.FadeIn(), puerta, 0.01f, Tint.Material);
}

/// <summary>A pressable lion: it rises for a moment with two sounds, its eyes glow and fade, and the gate hears its letter (its object's name).</summary>
public sealed class tocarLeon : Component
{
    public GameObject arriba = null!;
    public GameObject abajo = null!;
    public SpriteRenderer? ojos;
    public AudioSource? sonido;
    public AudioClip? sonidoA;
    public AudioClip? sonidoB;
    public GameObject manejador = null!;
    public manejadorPortonLeon? comprobador;
    public bool animando;

    protected override void OnSceneStart()
    {
        comprobador = manejador?.GetComponent<manejadorPortonLeon>();
        ojos = ojos?.gameObject.GetComponent<SpriteRenderer>();
        sonido = GetComponent<AudioSource>();
    }

    protected override void OnTap() => tocar();

    public void tocar()
    {
        if (animando || comprobador is { resuelto: true }) return;
        manejadorPortonLeon.anotar(Game, gameObject.name);
        Invoke(nameof(StartFading), 0.5f);
        abajo?.SetActive(false);
        arriba?.SetActive(true);
        Invoke(nameof(regresar), 0.4f);
        animando = true;
        Casos.Reproducir(sonido, sonidoA);
    }

    public void regresar()
    {
        abajo?.SetActive(true);
        arriba?.SetActive(false);
        Invoke(nameof(EndFading), 1.1f);
        Casos.Reproducir(sonido, sonidoB);
    }

    public void StartFading()
    {
        ojos?.gameObject.SetActive(true);
        StartSequence(FadeIn(), nameof(FadeIn));
    }

    public void EndFading()
    {
        StartSequence(FadeOut(), nameof(FadeOut));
        animando = false;
        comprobador?.comprobar();
    }

    IEnumerator<Wait> FadeIn() => Ojos(AlphaRamp.FadeIn());
    IEnumerator<Wait> FadeOut() => Ojos(AlphaRamp.FadeOut());

    IEnumerator<Wait> Ojos(IReadOnlyList<float> pasos) =>
        ojos is null ? Enumerable.Empty<Wait>().GetEnumerator() : AlphaRamp.Run(pasos, ojos, 0.005f, Tint.Material);
}
