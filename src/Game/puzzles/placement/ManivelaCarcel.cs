using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The crank behind the cell bars: the rake reaches in, shrinking with the depth, and pulls it out with a
/// bounce; a covering picture fades in where it lay. Saved at the start, so leaving midway keeps the result.
/// </summary>
public sealed class colocarManivelaCarcel : Component
{
    public GameObject rastrillo = null!;
    public Transform? destino;
    public Transform? origen;
    public SpriteRenderer? cubre;
    public bool activado;
    public float alpha;
    public GameObject ManivelaA = null!;
    public AudioSource? sonido;
    public string llaveSalvado = "";
    public bool resuelto;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        origen = rastrillo?.transform;
        cubre = cubre?.gameObject.GetComponent<SpriteRenderer>();
        resuelto = Store.Load(llaveSalvado, false);
        if (!resuelto) return;
        ManivelaA?.SetActive(true);
        if (cubre is not null) cubre.color = Color.White;
        ApagarPropia();
    }

    protected override void OnFrame()
    {
        // the shortcut plays the pull only while it has not happened: replayed, it would put a crank
        // already taken (and used elsewhere) back on the floor to be taken again
        if (Input.GetDevKeyDown("Space") && !Store.Load(llaveSalvado, false)) Colocar();
        if (!activado) return;
        alpha += 0.3f * Time.deltaTime;
        if (cubre is not null) cubre.color = new Color(1, 1, 1, MathF.Min(alpha, 1f));
        if (alpha > 1) activado = false;
    }

    public void Colocar()
    {
        if (rastrillo is not null)
        {
            // where the rake stands now, before any of these tweens moves it
            var inicio = (origen ?? rastrillo.transform).Position;
            rastrillo.SetActive(true);
            if (destino is not null) Tween.MoveTo(rastrillo, destino.Position, time: 2f);
            Tween.ScaleTo(rastrillo, V(0.7f, 0.7f, 0.7f), time: 2f);
            Tween.MoveTo(rastrillo, inicio - V(0, 2), time: 3f, delay: 2f, easing: Ease.EaseInOutBounce);
            Tween.ScaleTo(rastrillo, V(1, 1, 1), time: 3f, delay: 2f);
        }
        Invoke(nameof(limpiar), 2f);
        Invoke(nameof(regresar), 5f);
        Store.Save(llaveSalvado, true);
    }

    public void limpiar() => activado = true;

    public void regresar()
    {
        sonido?.Play();
        rastrillo?.SetActive(false);
        ManivelaA?.SetActive(true);
        ApagarPropia();
    }

    void ApagarPropia()
    {
        if (GetComponent<SpriteRenderer>() is { } propia) propia.enabled = false;
    }
}
