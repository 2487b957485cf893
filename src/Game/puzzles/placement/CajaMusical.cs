using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>The music box: its winding key goes in, the tune plays, and after a moment the box opens.</summary>
public sealed class AbrirCajaMusical : Component
{
    public List<GameObject> piezas = new();
    public GameObject llave = null!;
    public AudioSource? sonido;
    public Animator? a;
    public bool abierto;
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the item-use component on this object

    protected override void OnSceneStart()
    {
        abierto = Store.Load(llaveSalvado, false);
        if (abierto)
        {
            activarPiezas();
            llave?.SetActive(true);
        }
        a = llave?.GetComponent<Animator>();
        sonido = llave?.GetComponent<AudioSource>();
    }

    public void Colocar()
    {
        llave?.SetActive(true);
        a?.SetTrigger("animar");
        Invoke(nameof(abrirCaja), 2.5f);
        sonido?.Play();
    }

    public void abrirCaja()
    {
        a?.SetTrigger("parar");
        activarPiezas();
    }

    public void activarPiezas()
    {
        foreach (var p in piezas) p?.SetActive(true);
    }
}

/// <summary>Food put out for the dove; the dove's key then lies there until it is taken.</summary>
[SaveKey(Llaves.llavePalomaTomada, SaveKeyUse.Read)]
public sealed class ColocarComida : Component
{
    public List<GameObject> elementos = new();
    public GameObject llave = null!;
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the item-use component on this object
    public bool tomada;

    protected override void OnSceneStart()
    {
        tomada = Store.Load(Llaves.llavePalomaTomada, false);
        if (Store.Load(llaveSalvado, false)) Colocar();
    }

    public void Colocar()
    {
        foreach (var e in elementos) e?.SetActive(true);
        if (!tomada) llave?.SetActive(true);
    }
}

/// <summary>A key put into place that turns grey over a few seconds, with steam; restored grey at once.</summary>
public sealed class colocarLlave : Component
{
    public GameObject llave = null!;
    public SpriteRenderer? llave_SR;
    public bool toGris;
    public Color gris = new(0.5f, 0.5f, 0.5f, 1f);
    public Color Original = Color.White;
    public float t;
    public float duracion = 3f;
    public bool colocado;
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the item-use component on this object
    public ParticleEffect? vapor;

    protected override void OnSceneStart()
    {
        vapor = vapor?.gameObject.GetComponent<ParticleEffect>();
        llave_SR = llave?.GetComponent<SpriteRenderer>();
        colocado = Store.Load(llaveSalvado, false);
        if (!colocado) return;
        llave?.SetActive(true);
        if (llave_SR is not null) llave_SR.color = gris;
    }

    public void Colocar()
    {
        llave?.SetActive(true);
        toGris = true;
        vapor?.Play();
    }

    protected override void OnFrame()
    {
        if (!toGris || llave_SR is null) return;
        llave_SR.color = Color.Lerp(Original, gris, Math.Clamp(t, 0f, 1f));
        if (t < 1) t += duracion <= 0 ? 1f : Time.deltaTime / duracion;
    }
}

/// <summary>Birdseed put out: the seed replaces the empty place.</summary>
public sealed class estadoAlpiste : Component
{
    public GameObject activo = null!;
    public GameObject inactivo = null!;
    [SaveKey(SaveKeyUse.Read)] public string LlaveSalvado = "";   // written by the item-use component on this object
    public bool colocado;

    protected override void OnSceneStart()
    {
        colocado = Store.Load(LlaveSalvado, false);
        if (colocado) Colocar();
    }

    public void Colocar()
    {
        activo?.SetActive(true);
        inactivo?.SetActive(false);
    }
}

/// <summary>The birdseed wobbles when tapped.</summary>
public sealed class animarAlpiste : Component
{
    protected override void OnTap() => Tween.PunchRotation(gameObject, V(0, 0, 30), time: 1f);
}

/// <summary>Restores the fed dove: down at the seed, smaller, without its hint and glow.</summary>
public sealed class estadoPaloma : Component
{
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // the fed dove's key, written where it is fed
    public bool resuelto;
    public GameObject paloma = null!;
    public GameObject alpiste = null!;
    public GameObject toMensaje = null!;
    public GameObject flare = null!;

    protected override void OnSceneStart()
    {
        resuelto = Store.Load(llaveSalvado, false);
        if (!resuelto) return;
        alpiste?.SetActive(true);
        toMensaje?.SetActive(false);
        flare?.SetActive(false);
        if (paloma is null) return;
        paloma.transform.Position = V(11.37f, -1.97f, 0);
        paloma.transform.LocalScale = V(0.2f, 0.24f, 0.24f);
    }
}
