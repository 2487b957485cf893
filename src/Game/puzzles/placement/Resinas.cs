/*
 * Carries the pot through three saved stages: resins placed, mixed, cooked. A tap on the pot reads
 * the item selected in the bar and places a resin, mixes with the ladle or shows a message.
 * Cooking needs both the mix and the fire, so manejadorResinasNuevo checks the fire when it mixes
 * and when the scene starts, while EncenderFuego calls cocinar after being lit under a mixed pot.
 * The pot leaves the colour to manejadorResina on the combined object, which it signals through
 * toCafe. The smaller components after these hand over an item, show a resin or make one pulse.
 */
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The pot over the fireplace: three resins go in, the ladle mixes them, and a lit fire cooks the mixture,
/// whichever of the mixing and the lighting comes second. Taps say what is still missing.
/// </summary>
[SaveKey(Llaves.rojaColocada, SaveKeyUse.ReadWrite)]
[SaveKey(Llaves.azulColocada, SaveKeyUse.ReadWrite)]
[SaveKey(Llaves.amarillaColocada, SaveKeyUse.ReadWrite)]
[SaveKey(Llaves.resinaResuelto, SaveKeyUse.ReadWrite)]
[SaveKey(Llaves.resinaCocinada, SaveKeyUse.ReadWrite)]
[NeedsObject(Interfaz.Panel, typeof(mostrarMensaje))]
[NeedsObject(Interfaz.Barra, typeof(inventario))]
public sealed class manejadorResinasNuevo : Component
{
    public AudioSource? Sonido;
    [FoundAtStart] public GameObject mensajero = null!;
    [FoundAtStart] public mostrarMensaje notificacion = null!;
    [FoundAtStart] public inventario inv = null!;
    public GameObject ResinaRoja = null!, ResinaAzul = null!, ResinaAmarilla = null!;
    public GameObject ResinaCombinada = null!;
    public GameObject? fuego;
    [ItemUse(ItemUse.Needed)] public Item? resinaRoja;
    [ItemUse(ItemUse.Needed)] public Item? resinaAzul;
    [ItemUse(ItemUse.Needed)] public Item? resinaAmarilla;
    [ItemUse(ItemUse.Needed)] public Item? cucharon;
    [ItemUse(ItemUse.Needed)] public Item? bote;
    public bool rojaColocada, azulColocada, amarillaColocada;
    public bool resuelto;
    public bool cocinado;

    public LocalizedText mensaje1 = new();
    public LocalizedText mensaje2 = new();
    public LocalizedText mensaje3 = new();
    public LocalizedText mensaje4 = new();
    public LocalizedText mensaje5 = new();
    public LocalizedText mensaje6 = new();

    bool todas => rojaColocada && azulColocada && amarillaColocada;
    /// <summary>
    /// Not the opposite of todas: with one or two resins placed both are false, and a tap with
    /// nothing selected then shows no message.
    /// </summary>
    bool ninguna => !rojaColocada && !azulColocada && !amarillaColocada;
    /// <summary>
    /// Looked up afresh on each read; a missing object or component counts as unlit. EncenderFuego
    /// sets encendido as the torch goes in, so this is true before the flame is visible.
    /// </summary>
    bool fuegoEncendido => fuego?.GetComponent<EncenderFuego>()?.encendido ?? false;

    protected override void OnSceneStart()
    {
        Sonido = GetComponent<AudioSource>();
        inv = Interfaz.BarraDe(Game)!;
        (mensajero, notificacion) = Interfaz.PanelDe(Game);
        seleccionarMensaje();

        rojaColocada = Piezas.Restaurar(Store, Llaves.rojaColocada, ResinaRoja);
        azulColocada = Piezas.Restaurar(Store, Llaves.azulColocada, ResinaAzul);
        amarillaColocada = Piezas.Restaurar(Store, Llaves.amarillaColocada, ResinaAmarilla);
        resuelto = Store.Load(Llaves.resinaResuelto, false);
        cocinado = Store.Load(Llaves.resinaCocinada, false);
        // Restaurar has just shown each saved resin again, so a mixed pot must hide the three and
        // show the mixture instead.
        if (resuelto)
        {
            ResinaAzul?.SetActive(false);
            ResinaRoja?.SetActive(false);
            ResinaAmarilla?.SetActive(false);
            ResinaCombinada?.SetActive(true);
            // Covers a room left after lighting but before the delayed cocinar ran: lit and mixed
            // were saved, cooked was not. cocinado is loaded above first, so a pot already cooked
            // is not blended again.
            if (fuegoEncendido) cocinar();
        }
    }

    public void seleccionarMensaje()
    {
        Idiomas.Elegir(Game, mensaje1, mensaje2, mensaje3, mensaje4, mensaje5, mensaje6);
    }

    protected override void OnTap()
    {
        var elegido = inv.itemSeleccionado;
        if (resuelto) TocarMezclada(elegido);
        else TocarSinMezclar(elegido);
    }

    void TocarSinMezclar(Item? elegido)
    {
        // The null tests keep an empty selection from matching a resin field left unassigned. A
        // selected item that matches no branch does nothing.
        if (elegido is not null && elegido == resinaAmarilla) Poner(ResinaAmarilla, ref amarillaColocada, Llaves.amarillaColocada, elegido);
        else if (elegido is not null && elegido == resinaAzul) Poner(ResinaAzul, ref azulColocada, Llaves.azulColocada, elegido);
        else if (elegido is not null && elegido == resinaRoja) Poner(ResinaRoja, ref rojaColocada, Llaves.rojaColocada, elegido);
        else if (elegido is not null && elegido == cucharon)
        {
            // Refused before anything is removed, so the ladle stays in the bar for another try.
            if (!todas)
            {
                notificacion.MostrarMensaje(mensaje1);
                return;
            }
            resuelto = true;
            Store.Save(Llaves.resinaResuelto, true);
            ResinaRoja?.SetActive(false);
            ResinaAmarilla?.SetActive(false);
            ResinaAzul?.SetActive(false);
            ResinaCombinada?.SetActive(true);
            Sonido?.Play();
            inv.removerItem(elegido);
            if (fuegoEncendido) cocinar();
        }
        else if (elegido is null && ninguna) notificacion.MostrarMensaje(mensaje2);
        else if (elegido is null && todas) notificacion.MostrarMensaje(mensaje3);
    }

    /// <summary>
    /// bandera is passed by ref so that the pot's own field changes, and todas counts the new resin
    /// on the next tap.
    /// </summary>
    void Poner(GameObject objeto, ref bool bandera, string llave, Item item)
    {
        Piezas.Poner(Store, inv, objeto, ref bandera, llave, item);
        Sonido?.Play();
    }

    void TocarMezclada(Item? elegido)
    {
        if (cocinado)
        {
            if (elegido is null) notificacion.MostrarMensaje(mensaje4);
            else if (elegido == bote) notificacion.MostrarMensaje(mensaje5);
        }
        else if (elegido is null) notificacion.MostrarMensaje(mensaje6);
    }

    public void cocinar()
    {
        // Mixing, scene start and the fire's delayed call can all arrive here; only the first
        // starts the blend and saves.
        if (cocinado) return;
        cocinado = true;
        var resina = ResinaCombinada?.GetComponent<manejadorResina>();
        if (resina is not null) resina.toCafe = true;
        Store.Save(Llaves.resinaCocinada, true);
    }
}

/// <summary>The mixed resin's colour: raw, or blending to brown once cooked (to purple when scene data asks).</summary>
[SaveKey(Llaves.resinaCocinada, SaveKeyUse.Read)]
public sealed class manejadorResina : Component
{
    public SpriteRenderer? cResina;
    public Color Original = Color.White;
    public Color morado = new(0.5f, 0.2f, 0.6f, 1f);
    public Color cafe = new(0.45f, 0.3f, 0.15f, 1f);
    public float duracion = 3f;
    public float t, u;
    public bool toMorado;
    public bool toCafe;
    public bool cocinada;

    protected override void OnSceneStart()
    {
        cResina = GetComponent<SpriteRenderer>();
        if (cResina is not null) cResina.color = Original;
        if (Store.Has<bool>(Llaves.resinaCocinada))
        {
            cocinada = Store.LoadBool(Llaves.resinaCocinada);
            // A pot cooked on an earlier visit takes the final colour directly, without toCafe and
            // its blend.
            if (cocinada && cResina is not null) cResina.color = cafe;
        }
    }

    protected override void OnFrame()
    {
        if (cResina is null) return;
        // The share of the blend covered by this frame: with duracion 3, a frame of 0.02 s adds
        // about 0.0067, reaching 1 after some three seconds. A duration of zero or less gives a
        // full step instead of a division by zero.
        float paso = duracion <= 0 ? 1f : Time.deltaTime / duracion;
        if (toMorado)
        {
            cResina.color = Color.Lerp(Original, morado, Math.Clamp(t, 0f, 1f));
            if (t < 1) t += paso;
        }
        // Runs after the purple blend, so brown wins when both flags are set. u can overshoot 1 on
        // its last step, hence the clamp.
        if (toCafe)
        {
            cResina.color = Color.Lerp(Original, cafe, Math.Clamp(u, 0f, 1f));
            if (u < 1) u += paso;
        }
    }
}

/// <summary>The fireplace under the pot: the lit torch lights it, and a mixed pot starts cooking.</summary>
public sealed class EncenderFuego : fuegoDeAntorcha
{
    public GameObject? resina;

    /// <summary>
    /// The torch takes 2 s to descend and starts its exit at 3 s, so the flame appears between the
    /// two.
    /// </summary>
    protected override float retrasoLlama => 2.5f;

    // read before any scene-start code, so the pot sees the fire whatever the order of the two in the room
    protected override void OnCreated() => encendido = Store.Load(llaveSalvado, false);

    protected override void alEncender()
    {
        // Tested once, as the torch goes in. A pot mixed later cooks through its own
        // fuegoEncendido check.
        if (resina?.GetComponent<manejadorResinasNuevo>() is { resuelto: true }) Invoke(nameof(cocinar), 1.5f);
    }

    /// <summary>
    /// Gives the delayed Invoke a method of this component to call by name; the pot is looked up
    /// again when it fires.
    /// </summary>
    public void cocinar() => resina?.GetComponent<manejadorResinasNuevo>()?.cocinar();
}

/// <summary>Hands an item over in place of a scene object, which stays but is no longer seen or tapped.</summary>
[NeedsObject(Interfaz.Barra, typeof(inventario))]
public sealed class tomarResina : Component
{
    public Item? item;
    public GameObject objeto = null!;
    [FoundAtStart] public inventario inv = null!;
    public bool tomada;
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the item-use component on this object

    protected override void OnSceneStart()
    {
        inv = Interfaz.BarraDe(Game)!;
        tomada = Store.Load(llaveSalvado, false);
        if (tomada) objeto?.SetActive(false);
    }

    public void Colocar()
    {
        if (item is not null)
        {
            inv.AgregarItem(item);
            // Selected as soon as it is added, so the next tap on the pot already finds it as the
            // chosen item.
            inv.SeleccionarItem(item);
        }
        if (objeto is null) return;
        // Only the picture and the collider go off, leaving the object active; a later visit with
        // the saved flag deactivates it whole.
        if (objeto.GetComponent<SpriteRenderer>() is { } sr) sr.enabled = false;
        if (objeto.GetComponent<Collider>() is { } col) col.enabled = false;
    }
}

/// <summary>Shows a resin object when its place receives the item.</summary>
public sealed class colocarResinaAzul : Component
{
    public GameObject resina = null!;

    public void Colocar() => resina?.SetActive(true);
}

/// <summary>A resin sprite that pulses: its alpha rises and falls over two seconds.</summary>
public sealed class animarResina : Component
{
    public SpriteRenderer? resina;
    public Color c_Resina;

    protected override void OnSceneStart()
    {
        resina = GetComponent<SpriteRenderer>();
        // Kept as the base colour: each frame replaces only its alpha.
        if (resina is not null) c_Resina = resina.color;
    }

    protected override void OnFrame()
    {
        if (resina is null) return;
        // The alpha goes from 0 up to 1 and back: 0.5 at 0.5 s, 1 at 1 s, 0.5 at 1.5 s, 0 at 2 s.
        resina.color = c_Resina.WithAlpha(GameClock.PingPong(Time.time, 1f));
    }
}
