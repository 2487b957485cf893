using Portcullis.Platform;

namespace Portcullis.Game;

// Scenery that follows saved progress: each plays its animation once, the first time its condition
// holds at a scene start, and shows the end state at once ever after.

/// <summary>
/// The cistern's pool: each opened side starts its jets; with both open it drains once and frees the
/// object lying under the water.
/// </summary>
public sealed class animarAgua : Component
{
    public const float NivelVacio = -4.24f;

    [SaveKey(SaveKeyUse.Read)] public string llaveSalvadoIzquierda = "";   // written by the sluice plates
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvadoDerecha = "";     // written by the boiler
    public string llaveAnimado = "";
    public bool izquierdaActivada;
    public bool derechaActivada;
    public bool aguaAnimada;
    public ParticleEffect? particulaAguaIA;
    public ParticleEffect? particulaAguaIB;
    public ParticleEffect? particulaAguaDA;
    public ParticleEffect? particulaAguaDB;
    public GameObject agua = null!;
    public GameObject aguaArriba = null!;
    public GameObject llave = null!;
    public GameObject mensaje = null!;
    public GameObject mensajeB = null!;
    public AudioSource? sonido;
    public AudioSource? sResolver;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        sResolver = agua.GetComponent<AudioSource>();
        // a key never written leaves the scene's own value
        if (Store.Has<bool>(llaveSalvadoIzquierda)) izquierdaActivada = Store.Load(llaveSalvadoIzquierda, false);
        if (Store.Has<bool>(llaveSalvadoDerecha)) derechaActivada = Store.Load(llaveSalvadoDerecha, false);
        if (Store.Has<bool>(llaveAnimado)) aguaAnimada = Store.Load(llaveAnimado, false);
        bool yaVacia = aguaAnimada;

        if (izquierdaActivada)
        {
            LadoAbierto();
            activarIzquierda();
        }
        if (derechaActivada)
        {
            LadoAbierto();
            activarDerecha();
        }
        if (izquierdaActivada && derechaActivada && !aguaAnimada) animacionAgua();
        if (yaVacia)
        {
            var p = agua.transform.Position;
            agua.transform.Position = p with { Y = NivelVacio };
            Tapa(true);
        }
    }

    void LadoAbierto()
    {
        mensaje.SetActive(false);
        mensajeB.SetActive(true);
        sonido?.Play();
        aguaArriba.SetActive(false);
    }

    void Tapa(bool habilitada)
    {
        if (llave.GetComponent<BoxCollider>() is { } caja) caja.enabled = habilitada;
    }

    public void activarIzquierda()
    {
        particulaAguaIA?.Play();
        particulaAguaIB?.Play();
    }

    public void activarDerecha()
    {
        particulaAguaDA?.Play();
        particulaAguaDB?.Play();
    }

    public void animacionAgua()
    {
        sResolver?.Play();
        Tapa(true);
        Store.Save(llaveAnimado, true);
        Tween.MoveTo(agua, y: NivelVacio, time: 6f, delay: 1f, easing: Ease.EaseOutQuart);
    }
}

/// <summary>
/// The great barrel's spout: the brass tap fitted on it (through the item-use component on the same
/// object) turns its handle, lets the wine run and leads down to the deep cellar.
/// </summary>
public sealed class animarPico : Component
{
    public const string Bodega = "E409BODEGAP";

    public string llaveSalvado = "";
    public GameObject pico = null!;
    public GameObject grifo = null!;
    public GameObject manivela = null!;
    public GameObject vino = null!;
    public GameObject chorro = null!;

    protected override void OnSceneStart()
    {
        if (!Store.Load(llaveSalvado, false)) return;
        Caja(true);
        grifo.SetActive(true);
        manivela.SetActive(true);
    }

    void Caja(bool habilitada)
    {
        if (pico.GetComponent<BoxCollider>() is { } caja) caja.enabled = habilitada;
    }

    public void Animar() => Tween.PunchPosition(pico, V(0.2f, 0.2f), time: 0.5f);

    public void Colocar()
    {
        grifo.SetActive(true);
        manivela.SetActive(true);
        Invoke(nameof(AbrirGrifo), 1f);
        Caja(true);
        Store.Save(llaveSalvado, true);
    }

    public void AbrirGrifo()
    {
        manivela.GetComponent<Animator>()?.SetTrigger("animar");
        vino.SetActive(true);
        vino.GetComponent<AudioSource>()?.Play();
        Tween.MoveTo(chorro, y: -8.5f, time: 5f);
        Invoke(nameof(ir), 5f);
    }

    public void ir() => Fade.To(Bodega, Color.Black, 5f);
}

/// <summary>The deep cellar's pool of wine: it pours in at the first visit after the tap was fitted, then stays.</summary>
[SaveKey(animarVino.LlaveAnimado, SaveKeyUse.ReadWrite)]
public sealed class animarVino : Component
{
    public const string LlaveAnimado = "vinoAnimado";
    public const float PausaPaso = 0.15f;

    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written where the wine is let run
    public bool activado;
    public bool animado;
    public AudioSource? sonido;

    SpriteRenderer? imagen;

    protected override void OnSceneStart()
    {
        imagen = GetComponent<SpriteRenderer>();
        sonido = GetComponent<AudioSource>();
        if (imagen is not null) imagen.enabled = false;
        animado = Store.Load(LlaveAnimado, false);
        activado = Store.Load(llaveSalvado, false);
        if (!activado) return;
        if (!animado)
        {
            chorrear();
            return;
        }
        if (imagen is not null) imagen.enabled = true;
        transform.LocalScale = V(1.2f, 1.2f, 1.2f);
    }

    public void chorrear()
    {
        if (imagen is not null)
        {
            imagen.enabled = true;
            var r = imagen;
            StartSequence(AlphaRamp.Run(AlphaRamp.FadeIn(), a => r.materialColor = new Color(1, 1, 1, a), PausaPaso), "aparecer");
        }
        Tween.ScaleTo(gameObject, V(1.2f, 1.2f, 1.2f), time: 10f);
        sonido?.Play();
        Store.Save(LlaveAnimado, true);
    }
}
