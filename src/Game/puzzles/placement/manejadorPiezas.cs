using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The sun-and-moon dial: four hollows for two moons and two suns. The pieces hold only once glue is on
/// the stone; before that a piece shows, tilts, drops out of the picture and is put back out of sight
/// 3.6 s later, while its item stays in the bar. Each piece placed for good, the glue and the solution
/// are saved at the moment they happen and shown at once on the next visit.
/// </summary>
[SaveKey("engrudoColocado", SaveKeyUse.ReadWrite)]
[SaveKey("lunaAColocada", SaveKeyUse.ReadWrite)]
[SaveKey("lunaBColocada", SaveKeyUse.ReadWrite)]
[SaveKey("solAColocado", SaveKeyUse.ReadWrite)]
[SaveKey("solBColocado", SaveKeyUse.ReadWrite)]
[SaveKey("relojSolarResuelto", SaveKeyUse.ReadWrite)]
[NeedsObject(Interfaz.Barra, typeof(inventario))]
public sealed class manejadorPiezas : Component
{
    public AudioSource? Sonido;
    [FoundAtStart] public GameObject mensajero = null!;
    [FoundAtStart] public mostrarMensaje notificacion = null!;
    [FoundAtStart] public inventario inv = null!;

    // the pieces as drawn in the hollows, hidden until placed
    public GameObject LunaA = null!;
    public GameObject LunaB = null!;
    public GameObject SolA = null!;
    public GameObject SolB = null!;
    public GameObject engrudo = null!;

    [ItemUse(ItemUse.Needed)] public Item lunaA = null!;
    [ItemUse(ItemUse.Needed)] public Item lunaB = null!;
    [ItemUse(ItemUse.Needed)] public Item solA = null!;
    [ItemUse(ItemUse.Needed)] public Item solB = null!;
    [ItemUse(ItemUse.Needed)] public Item pegamento = null!;

    // resting world heights, where a fallen piece is put back
    public float SolAOriginal = 2.32f;
    public float SolBOriginal = -0.35f;
    public float lunaAOriginal = 2.2f;
    public float lunaBOriginal = -0.88f;

    public bool lunaAColocada;
    public bool lunaBColocada;
    public bool solAColocado;
    public bool solBColocado;
    public bool engrudoColocado;
    public bool resuelto;
    public LocalizedText mensaje1 = new();
    public LocalizedText mensaje2 = new();

    public AudioClip? sColocar;
    public AudioClip? sEngrudo;
    public AudioClip? sResuelto;

    protected override void OnSceneStart()
    {
        Sonido = GetComponent<AudioSource>();
        inv = Interfaz.BarraDe(Game)!;
        (mensajero, notificacion) = Interfaz.PanelDe(Game);
        seleccionarMensaje();

        // only shows: what is not placed keeps the state the scene gives it
        engrudoColocado = Piezas.Restaurar(Store, Llaves.engrudoColocado, engrudo);
        lunaAColocada = Piezas.Restaurar(Store, Llaves.lunaAColocada, LunaA);
        lunaBColocada = Piezas.Restaurar(Store, Llaves.lunaBColocada, LunaB);
        solAColocado = Piezas.Restaurar(Store, Llaves.solAColocado, SolA);
        solBColocado = Piezas.Restaurar(Store, Llaves.solBColocado, SolB);
        resuelto = Store.Load(Llaves.relojSolarResuelto, false);
    }

    public void seleccionarMensaje()
    {
        Idiomas.Elegir(Game, mensaje1, mensaje2);
    }

    protected override void OnTap()
    {
        if (engrudoColocado) ColocarConEngrudo();
        else ColocarSinEngrudo();
    }

    Item? Elegido => inv?.itemSeleccionado;

    static bool Es(Item? elegido, Item? pieza) => elegido is not null && elegido == pieza;

    void ColocarConEngrudo()
    {
        // each test reads the selection anew: a placement clears it, so one tap places one piece at most
        if (Es(Elegido, lunaA)) Fijar(LunaA, ref lunaAColocada, Llaves.lunaAColocada, lunaA, nameof(ReiniciarLunaA), lunaAOriginal);
        if (Es(Elegido, lunaB)) Fijar(LunaB, ref lunaBColocada, Llaves.lunaBColocada, lunaB, nameof(ReiniciarLunaB), lunaBOriginal);
        if (Es(Elegido, solA)) Fijar(SolA, ref solAColocado, Llaves.solAColocado, solA, nameof(ReiniciarSolA), SolAOriginal);
        if (Es(Elegido, solB)) Fijar(SolB, ref solBColocado, Llaves.solBColocado, solB, nameof(ReiniciarSolB), SolBOriginal);
    }

    void Fijar(GameObject pieza, ref bool colocada, string llave, Item item, string reiniciar, float alturaOriginal)
    {
        // the piece may still be falling from a try on the bare stone: that fall ends here, at rest in its hollow
        CancelInvoke(reiniciar);
        Tween.Stop(pieza);
        Reposo(pieza, alturaOriginal);
        Piezas.Poner(Store, inv, pieza, ref colocada, llave, item);
        Sonido?.PlayOneShot(sColocar);
        comprobar();
    }

    void ColocarSinEngrudo()
    {
        var elegido = Elegido;
        if (Es(elegido, lunaA)) Caer(LunaA, -35f, nameof(ReiniciarLunaA));
        else if (Es(elegido, lunaB)) Caer(LunaB, -35f, nameof(ReiniciarLunaB));
        else if (Es(elegido, solA)) Caer(SolA, 35f, nameof(ReiniciarSolA));
        // the setting sun tilts like the moons, not like the rising sun
        else if (Es(elegido, solB)) Caer(SolB, -35f, nameof(ReiniciarSolB));
        else if (Es(elegido, pegamento))
        {
            Piezas.Poner(Store, inv, engrudo, ref engrudoColocado, Llaves.engrudoColocado, pegamento);
            Sonido?.PlayOneShot(sEngrudo);
        }
        else if (elegido is null) notificacion?.MostrarMensaje(mensaje1);
    }

    // a passing animation: nothing of it is saved and the item stays in the bar
    void Caer(GameObject pieza, float giro, string reiniciar)
    {
        pieza.SetActive(true);
        Tween.RotateBy(pieza, new Vector3(0, 0, giro), time: 2f, easing: Ease.EaseOutElastic);
        Tween.MoveTo(pieza, y: -10f, time: 3f, delay: 0.5f, easing: Ease.EaseInOutExpo);
        notificacion?.MostrarMensaje(mensaje2);
        Invoke(reiniciar, 3.6f);
        Sonido?.PlayOneShot(sColocar);
        inv.cerrarInventario();
    }

    public void ReiniciarLunaA() => Reiniciar(LunaA, lunaAOriginal);
    public void ReiniciarLunaB() => Reiniciar(LunaB, lunaBOriginal);
    public void ReiniciarSolA() => Reiniciar(SolA, SolAOriginal);
    public void ReiniciarSolB() => Reiniciar(SolB, SolBOriginal);

    static void Reiniciar(GameObject pieza, float alturaOriginal)
    {
        Reposo(pieza, alturaOriginal);
        pieza.SetActive(false);
    }

    static void Reposo(GameObject pieza, float alturaOriginal)
    {
        var p = pieza.transform.Position;
        pieza.transform.Position = new Vector3(p.X, alturaOriginal, p.Z);
        pieza.transform.EulerAngles = Vector3.Zero;
    }

    public void comprobar()
    {
        if (!(lunaAColocada && lunaBColocada && solAColocado && solBColocado)) return;
        resuelto = true;
        Store.Save(Llaves.relojSolarResuelto, true);
        Sonido?.PlayOneShot(sResuelto);
    }
}
