using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>One push button of the winter chest: a tap toggles it and fades its glow in or out.</summary>
public sealed class botonesInvierno : Component
{
    public bool activo;
    public SpriteRenderer? objeto;
    public Color inicial = Color.White;
    public manejadorCofreInvierno manejador = null!;
    public AudioSource? sonido;

    const float Paso = 0.005f;

    protected override void OnSceneStart()
    {
        objeto = GetComponent<SpriteRenderer>();
        if (objeto is not null) objeto.materialColor = inicial;
        sonido = GetComponent<AudioSource>();
    }

    protected override void OnTap() => activar();

    public void activar()
    {
        // a second tap while a ramp runs starts the other ramp beside it; both write until each ends
        if (activo)
        {
            StartSequence(nameof(FadeOut));
            activo = false;
            sonido?.Play();
            manejador?.comprobar();
        }
        else
        {
            activo = true;
            StartSequence(nameof(FadeIn));
            manejador?.comprobar();
            sonido?.Play();
        }
    }

    IEnumerator<Wait> FadeIn() => Rampa(AlphaRamp.FadeIn());

    IEnumerator<Wait> FadeOut() => Rampa(AlphaRamp.FadeOut());

    IEnumerator<Wait> Rampa(IReadOnlyList<float> pasos) =>
        objeto is null ? Enumerable.Empty<Wait>().GetEnumerator() : AlphaRamp.Run(pasos, objeto, Paso, Tint.Material);
}

/// <summary>The winter chest: opens when the eight buttons show the pattern, then leads to the knights' hall.</summary>
public sealed class manejadorCofreInvierno : Component
{
    public string llaveSalvado = "";
    public List<GameObject> botones = new();
    public AudioSource? sonido;
    public List<bool> combinacion = new();

    const int Botones = 8;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    public void comprobar()
    {
        // a pattern or a row shorter than eight can never match (and must not throw)
        if (botones.Count < Botones || combinacion.Count < Botones) return;
        for (int i = 0; i < Botones; i++)
            if ((botones[i].GetComponent<botonesInvierno>()?.activo ?? false) != combinacion[i]) return;
        sonido?.Play();
        Store.Save(llaveSalvado, true);
        Invoke(nameof(viajar), 1.5f);
    }

    public void viajar() => Fade.To("E212CABALLEROS", Color.Black, 5f);
}

/// <summary>Offers the hotspot to the locked chest or the one to its interior, by the chest's flag.</summary>
public sealed class estadoCofreInvierno : Component
{
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the chest's handler
    public bool abierto;
    public GameObject haciaCofre = null!;
    public GameObject haciaInterior = null!;

    protected override void OnSceneStart()
    {
        if (Store.Has<bool>(llaveSalvado)) abierto = Store.LoadBool(llaveSalvado);
        haciaInterior.SetActive(abierto);
        haciaCofre.SetActive(!abierto);
    }
}
