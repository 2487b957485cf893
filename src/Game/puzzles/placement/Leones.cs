using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The passage guarded by two lions. While an orb is missing a tap makes the lions react (steam, a paw,
/// frost over the screen and a hint); with both orbs in place the passage leads on.
/// </summary>
[SaveKey(Llaves.OrbeIzquierdaColocado, SaveKeyUse.ReadWrite)]
[SaveKey(Llaves.OrbeDerechaColocado, SaveKeyUse.ReadWrite)]
public sealed class puzzleLeones : Component
{
    public const string Salida = "E206ENTRADA";

    public bool resuelto;
    public string llaveSalvado = "";
    public bool animando;
    /// <summary>The object that carries the frost overlay (the camera); the overlay itself is the game's one.</summary>
    public GameObject? efecto;
    public AudioSource? sonido;
    public GameObject gasA = null!, gasB = null!;
    public ParticleEffect? vaporLeonI, vaporLeonD;
    public GameObject pataI = null!, pataD = null!;
    public GameObject orbeI = null!, orbeD = null!;
    public GameObject CI = null!, CD = null!;
    public SpriteRenderer? caraI, caraD;
    public bool orbeIColocado, orbeDColocado;
    public Mensaje? mensajero;

    /// <summary>The full-screen frost this puzzle drives.</summary>
    public FrostEffect Escarcha => Frost;

    protected override void OnSceneStart()
    {
        mensajero = GetComponent<Mensaje>();
        sonido = GetComponent<AudioSource>();
        vaporLeonI = gasA?.GetComponent<ParticleEffect>();
        vaporLeonD = gasB?.GetComponent<ParticleEffect>();
        // both fades play on the passage's own picture: each placed orb makes the arch's light flicker in again
        caraI = GetComponent<SpriteRenderer>();
        caraD = caraI;

        resuelto = Store.Load(llaveSalvado, false);
        orbeDColocado = Store.Load(Llaves.OrbeDerechaColocado, false);
        orbeIColocado = Store.Load(Llaves.OrbeIzquierdaColocado, false);
        if (orbeDColocado)
        {
            CD?.SetActive(true);
            orbeD?.SetActive(true);
            if (pataD is not null) pataD.transform.EulerAngles = V(0, 0, 0);
        }
        if (orbeIColocado)
        {
            CI?.SetActive(true);
            orbeI?.SetActive(true);
            if (pataI is not null) pataI.transform.EulerAngles = V(0, 0, 0);
        }
    }

    protected override void OnFrame()
    {
        if (Input.GetDevKeyDown("I")) ColocarOrbeIzquierdo();
        if (Input.GetDevKeyDown("D")) ColocarOrbeDerecho();
    }

    protected override void OnTap()
    {
        if (resuelto) Fade.To(Salida, Color.Black, 3f);
        else if (!animando) CongelarPantalla();
    }

    public void CongelarPantalla()
    {
        animando = true;
        Invoke(nameof(iniciar), 1f);
        Invoke(nameof(parar), 3f);
        sonido?.Play();
        animarPataIzquierda();
        animarPataDerecha();
        Invoke(nameof(enviarmensaje), 4f);
    }

    public void iniciar() => StartSequence(Congelar(), nameof(Congelar));

    public void parar()
    {
        StartSequence(Descongelar(), nameof(Descongelar));
        mensajero?.mostrarManual();
    }

    public void enviarmensaje() => animando = false;

    // the thaw ends with the scene; a room left mid-reaction must not leave the next one frosted
    protected override void OnDestroyed()
    {
        if (animando) Frost.Intensity = 0;
    }

    public void animarPataIzquierda()
    {
        if (orbeIColocado) return;
        vaporLeonI?.Play();
        if (pataI is null) return;
        Tween.RotateBy(pataI, V(0, 0, -20), time: 0.4f, easing: Ease.Spring);
        Tween.RotateBy(pataI, V(0, 0, 20), time: 0.4f, delay: 3f, easing: Ease.Spring);
    }

    public void animarPataDerecha()
    {
        if (orbeDColocado) return;
        vaporLeonD?.Play();
        if (pataD is null) return;
        Tween.RotateBy(pataD, V(0, 0, 20), time: 0.4f, easing: Ease.Spring);
        Tween.RotateBy(pataD, V(0, 0, -20), time: 0.4f, delay: 3f, easing: Ease.Spring);
    }

    /// <summary>The frost values: from 0.04 up by 0.05 while at most 0.5, summed in single precision.</summary>
    public static IReadOnlyList<float> PasosCongelar()
    {
        var pasos = new List<float>();
        for (float v = 0.04f; v <= 0.5f; v += 0.05f) pasos.Add(v);
        return pasos;
    }

    /// <summary>The thaw values: from 0.4 down by 0.05 while the value, widened, is at least -0.05.</summary>
    public static IReadOnlyList<float> PasosDescongelar()
    {
        var pasos = new List<float>();
        for (float v = 0.4f; (double)v >= -0.05; v -= 0.05f) pasos.Add(v);
        return pasos;
    }

    IEnumerator<Wait> Congelar()
    {
        foreach (var v in PasosCongelar())
        {
            Frost.Intensity = v;
            yield return Wait.Seconds(0.08f);
        }
    }

    IEnumerator<Wait> Descongelar()
    {
        foreach (var v in PasosDescongelar())
        {
            // the last step is zero within rounding; the overlay never goes below clear
            Frost.Intensity = MathF.Max(0f, v);
            yield return Wait.Seconds(0.1f);
        }
    }

    public void ColocarOrbeIzquierdo()
    {
        if (orbeIColocado) return;
        Store.Save(Llaves.OrbeIzquierdaColocado, true);
        orbeIColocado = true;
        CI?.SetActive(true);
        StartSequence(MostrarCaraI(), nameof(MostrarCaraI));
        orbeI?.SetActive(true);
        if (pataI is not null) Tween.RotateBy(pataI, V(0, 0, -20), time: 0.4f, easing: Ease.Spring);
        comprobar();
    }

    public void ColocarOrbeDerecho()
    {
        if (orbeDColocado) return;
        Store.Save(Llaves.OrbeDerechaColocado, true);
        orbeDColocado = true;
        CD?.SetActive(true);
        StartSequence(MostrarCaraD(), nameof(MostrarCaraD));
        orbeD?.SetActive(true);
        if (pataD is not null) Tween.RotateBy(pataD, V(0, 0, 20), time: 0.4f, easing: Ease.Spring);
        comprobar();
    }

    IEnumerator<Wait> MostrarCaraI() => Cara(caraI);
    IEnumerator<Wait> MostrarCaraD() => Cara(caraD);

    static IEnumerator<Wait> Cara(SpriteRenderer? cara) =>
        cara is null ? Enumerable.Empty<Wait>().GetEnumerator() : AlphaRamp.Run(AlphaRamp.FadeIn(), cara, 0.05f, Tint.Material);

    public void comprobar()
    {
        if (!orbeIColocado || !orbeDColocado) return;
        resuelto = true;
        Store.Save(llaveSalvado, true);
    }
}

/// <summary>The left lion's socket: the orb used on it goes to the puzzle.</summary>
public sealed class colocarOrbe : Component
{
    public puzzleLeones manejador = null!;

    protected override void OnSceneStart() => manejador = manejador?.gameObject.GetComponent<puzzleLeones>()!;

    public void Colocar() => manejador?.ColocarOrbeIzquierdo();
}

/// <summary>The right lion's socket.</summary>
public sealed class colocarOrbeD : Component
{
    public puzzleLeones manejador = null!;

    protected override void OnSceneStart() => manejador = manejador?.gameObject.GetComponent<puzzleLeones>()!;

    public void Colocar() => manejador?.ColocarOrbeDerecho();
}

/// <summary>An orb lying in a room until it is taken; one behind the winter wall shows only once the wall is broken.</summary>
[SaveKey(Llaves.MuroQuebrado, SaveKeyUse.Read)]
public sealed class estadoOrbe : Component
{
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the orb's pick-up
    public bool tomado;
    public GameObject orbe = null!;
    public bool esInvierno = true;

    protected override void OnSceneStart()
    {
        if (Store.Has<bool>(llaveSalvado)) tomado = Store.LoadBool(llaveSalvado);
        if (tomado) return;
        if (!esInvierno || Store.Load(Llaves.MuroQuebrado, false)) orbe?.SetActive(true);
    }
}
