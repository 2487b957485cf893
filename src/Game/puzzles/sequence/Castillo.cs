using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The model castle's drawbridge: it comes down once both cranks have turned together for three
/// seconds in all, gathered over as many turns as it takes during the visit.
/// </summary>
public sealed class ManejadorCastillo : Component
{
    public string llaveSalvado = "";
    public bool resuelto;
    public SpriteRenderer? intermedio;
    public SpriteRenderer? final;
    public AudioSource? sonido;
    public GameObject? mensaje;

    public rotarManivela? mDerecha;
    public rotarManivela? mIzquierda;
    public float timer;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        if (mDerecha is not null) mDerecha = mDerecha.GetComponent<rotarManivela>() ?? mDerecha;
        if (mIzquierda is not null) mIzquierda = mIzquierda.GetComponent<rotarManivela>() ?? mIzquierda;
        resuelto = Store.Load(llaveSalvado, false);
        // shown with the alpha laid out in the scene, no ramp
        if (resuelto) final?.gameObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        // development: Space lowers the bridge without saving; I and D held stand for the cranks
        if (Input.GetDevKeyDown("Space")) AbrirPuente();
        bool izquierda = (mIzquierda?.rotar ?? false) || (Input.DevelopmentKeys && Input.GetKey("I"));
        bool derecha = (mDerecha?.rotar ?? false) || (Input.DevelopmentKeys && Input.GetKey("D"));
        if (!izquierda || !derecha || resuelto) return;
        timer += Time.deltaTime;
        // whole seconds of the remainder by 60: a frame that jumps over the window waits for the next minute
        int t = (int)(timer % 60f);
        if (t != 3) return;
        resuelto = true;
        AbrirPuente();
        Store.Save(llaveSalvado, true);
        mensaje?.SetActive(false);
    }

    public void AbrirPuente()
    {
        StartFading();
        Invoke(nameof(AbrirSecundario), 0.5f);
        sonido?.Play();
    }

    public void StartFading()
    {
        StartSequence(nameof(FadeIntermedio));
        intermedio?.gameObject.SetActive(true);
    }

    public void AbrirSecundario()
    {
        final?.gameObject.SetActive(true);
        StartSequence(nameof(FadeFinal));
    }

    IEnumerator<Wait> FadeIntermedio() => Rampa(intermedio, 0.03f);

    IEnumerator<Wait> FadeFinal() => Rampa(final, 0.06f);

    static IEnumerator<Wait> Rampa(SpriteRenderer? foto, float espera) =>
        foto is null ? Enumerable.Empty<Wait>().GetEnumerator() : AlphaRamp.Run(AlphaRamp.FadeIn(), foto, espera, Tint.Material);
}
