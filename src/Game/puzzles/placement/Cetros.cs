using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A holder for one season's sceptre. The item-use component saves the holder's key before telling it;
/// the holder that receives the fourth sceptre raises the door with an earthquake.
/// </summary>
[SaveKey(Llaves.cetroOtonoColocado, SaveKeyUse.Read)]
[SaveKey(Llaves.cetroVeranoColocado, SaveKeyUse.Read)]
[SaveKey(Llaves.cetroInviernoColocado, SaveKeyUse.Read)]
[SaveKey(Llaves.cetroPrimaveraColocado, SaveKeyUse.Read)]
[SaveKey(Llaves.PuertaElevada, SaveKeyUse.Write)]
public sealed class ColocarCetro : Component
{
    public const float alturaPuerta = 1.72f;

    static readonly string[] llavesCetros =
        [Llaves.cetroOtonoColocado, Llaves.cetroVeranoColocado, Llaves.cetroInviernoColocado, Llaves.cetroPrimaveraColocado];

    public List<GameObject> elementos = new();
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the item-use component on this holder
    public bool colocado;
    public GameObject portal = null!;
    public AudioSource? sonido;
    public AudioClip? sTerre;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        if (Store.Has<bool>(llaveSalvado)) colocado = Store.LoadBool(llaveSalvado);
        if (colocado && elementos.Count > 0) elementos[0]?.SetActive(true);
    }

    public void Colocar()
    {
        foreach (var e in elementos) e?.SetActive(true);
        Comprobar();
    }

    public void Comprobar()
    {
        foreach (var llave in llavesCetros)
            if (!Store.Load(llave, false)) return;
        Store.Save(Llaves.PuertaElevada, true);
        if (portal is not null)
        {
            portal.SetActive(true);
            Tween.MoveTo(portal, y: alturaPuerta, time: 5f, delay: 0.2f, easing: Ease.EaseInOutQuad);
        }
        if (Camera is not null) Tween.Shake(Camera.gameObject, V(-0.1f, 0, 0), time: 3.5f);
        sonido?.PlayOneShot(sTerre);
    }
}

/// <summary>Restores the raised door; it never raises it by itself.</summary>
[SaveKey(Llaves.PuertaElevada, SaveKeyUse.Read)]
public sealed class colocarPuerta : Component
{
    public bool resuelto;
    public GameObject puerta = null!;
    public AudioSource? sonido;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        resuelto = Store.Load(Llaves.PuertaElevada, false);
        if (!resuelto || puerta is null) return;
        puerta.SetActive(true);
        var p = puerta.transform.Position;
        puerta.transform.Position = V(p.X, ColocarCetro.alturaPuerta, p.Z);
    }
}

/// <summary>The stone whose placing frees the winter sceptre; once placed its sound plays on every visit.</summary>
public sealed class colcarPInvierno : Component
{
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the item-use component on the stone's place
    public bool colocado;
    public GameObject cetro = null!;
    public GameObject piedra = null!;

    protected override void OnSceneStart()
    {
        if (Store.Has<bool>(llaveSalvado)) colocado = Store.LoadBool(llaveSalvado);
        if (colocado) Colocar();
    }

    public void Colocar()
    {
        piedra?.SetActive(true);
        if (cetro?.GetComponent<Collider>() is { } c) c.enabled = true;
        piedra?.GetComponent<AudioSource>()?.Play();
    }
}

/// <summary>The placed winter sceptre as seen from another room.</summary>
public sealed class estadoCetroInvierno : Component
{
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // the winter holder's key
    public bool colocado;
    public GameObject imagen = null!;

    protected override void OnSceneStart()
    {
        if (Store.Has<bool>(llaveSalvado)) colocado = Store.LoadBool(llaveSalvado);
        imagen?.SetActive(colocado);
    }
}
