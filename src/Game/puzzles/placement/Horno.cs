/*
 * Routes each tap by two things, whether the furnace is empty and which item is selected in the
 * inventory bar. An empty furnace accepts either mould; a full one accepts the ingot that fits its
 * mould, or the tongs. A pour only starts the fades and schedules a hand-over, which later swaps
 * the ingot for the product in the bar, while the mould stays in until the tongs remove it. The
 * three saved flags change together with their fields when a mould enters or leaves, and scene
 * start rebuilds the picture from them.
 */
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The furnace: a mould goes in, the matching ingot is poured into it and becomes a sword or a shield,
/// and the tongs take the mould out again. Only which mould is in survives a scene change.
/// </summary>
[SaveKey(Llaves.HornoVacio, SaveKeyUse.ReadWrite)]
[SaveKey(Llaves.moldeEscudoColocado, SaveKeyUse.ReadWrite)]
[SaveKey(Llaves.moldeEspadaColocado, SaveKeyUse.ReadWrite)]
[NeedsObject(Interfaz.Panel, typeof(mostrarMensaje))]
[NeedsObject(Interfaz.Barra, typeof(inventario))]
public sealed class manejadorHorno : Component
{
    public AudioSource? Sonido;
    [FoundAtStart] public GameObject mensajero = null!;
    [FoundAtStart] public mostrarMensaje notificacion = null!;
    [FoundAtStart] public inventario inv = null!;
    /// <summary>
    /// Moves in step with the two mould flags: false once a mould goes in, true again when the
    /// tongs take it out. Pouring leaves it false.
    /// </summary>
    public bool vacio = true;
    public bool moldeEscudoColocado;
    public bool moldeEspadaColocado;
    // needed here; the tongs only hand back a mould that was put in
    [ItemUse(ItemUse.Needed)] public Item? moldeEspada;
    [ItemUse(ItemUse.Needed)] public Item? moldeEscudo;
    [ItemUse(ItemUse.Needed)] public Item? lingoteOro;
    [ItemUse(ItemUse.Needed)] public Item? lingoteBronze;
    [ItemUse(ItemUse.Given)] public Item? espadaOro;
    [ItemUse(ItemUse.Given)] public Item? escudoBronze;
    [ItemUse(ItemUse.Needed)] public Item? pinzas;
    public GameObject mEscudo = null!, mEspada = null!;
    public GameObject lingoteOroO = null!, lingoteBronzeO = null!;
    public GameObject espada = null!, escudo = null!;
    public AudioClip? SonidoPendiente;
    public AudioClip? SonidoResuelto;
    public AudioClip? SonidoExtra;
    public AudioClip? lingote;
    public AudioClip? piedra;
    /// <summary>
    /// When false, tapping the empty furnace with nothing selected does nothing; a wrong item still
    /// gets its message.
    /// </summary>
    public bool mostrarMensajePista = true;
    public ParticleEffect? vapor;

    public LocalizedText mensajeNoResuelto = new();
    public LocalizedText mensajeResuelto = new();
    public LocalizedText alternativo = new();
    public LocalizedText caliente = new();
    public LocalizedText lleno = new();

    protected override void OnSceneStart()
    {
        // The saved flags are only read here, and a mould picture is only ever switched on, so
        // both pictures must start hidden in the scene.
        vacio = Store.Load(Llaves.HornoVacio, Llaves.HornoVacioDefecto);
        moldeEscudoColocado = Store.Load(Llaves.moldeEscudoColocado, false);
        moldeEspadaColocado = Store.Load(Llaves.moldeEspadaColocado, false);
        vapor = vapor?.gameObject.GetComponent<ParticleEffect>();
        if (moldeEspadaColocado) mEspada?.SetActive(true);
        if (moldeEscudoColocado) mEscudo?.SetActive(true);
        Sonido = GetComponent<AudioSource>();
        inv = Interfaz.BarraDe(Game)!;
        (mensajero, notificacion) = Interfaz.PanelDe(Game);
        seleccionarMensaje();
    }

    public void seleccionarMensaje()
    {
        Idiomas.Elegir(Game, mensajeNoResuelto, mensajeResuelto, alternativo, caliente, lleno);
    }

    /// <summary>A pour waits for its hand-over; a second pour meanwhile would hand over the product twice.</summary>
    public bool Vertiendo => IsInvoking(nameof(agregarOro)) || IsInvoking(nameof(agregarBronze));

    protected override void OnTap()
    {
        var elegido = inv.itemSeleccionado;
        if (vacio) TocarVacio(elegido);
        else TocarLleno(elegido);
    }

    void TocarVacio(Item? elegido)
    {
        // The null test comes first because an unassigned mould field is null too and would
        // otherwise match an empty selection.
        if (elegido is not null && (elegido == moldeEscudo || elegido == moldeEspada))
        {
            bool escudoMolde = elegido == moldeEscudo;
            vacio = false;
            if (escudoMolde) { mEscudo?.SetActive(true); moldeEscudoColocado = true; }
            else { mEspada?.SetActive(true); moldeEspadaColocado = true; }
            Store.Save(Llaves.HornoVacio, false);
            Store.Save(escudoMolde ? Llaves.moldeEscudoColocado : Llaves.moldeEspadaColocado, true);
            inv.removerItem(elegido);
            notificacion.MostrarMensaje(mensajeResuelto);
            Opcional(SonidoResuelto);
            return;
        }
        if (elegido is null)
        {
            if (!mostrarMensajePista) return;
            notificacion.MostrarMensaje(mensajeNoResuelto);
            Opcional(SonidoPendiente);
            return;
        }
        // The wrong item is only deselected, not removed from the bar, so the next tap counts as
        // empty-handed.
        notificacion.MostrarMensaje(alternativo);
        inv.itemSeleccionado = null;
        Opcional(SonidoPendiente);
    }

    void TocarLleno(Item? elegido)
    {
        // Empty hands leave here, so the comparisons below cannot match an item field left
        // unassigned.
        if (elegido is null)
        {
            notificacion.MostrarMensaje(caliente);
            inv.cerrarInventario();
            return;
        }
        // An ingot pours only into its own mould: gold with the sword mould in starts a pour, gold
        // with the shield mould in just gets the full message.
        if (elegido == lingoteOro)
        {
            if (moldeEspadaColocado) Verter(lingoteOroO, espada, nameof(agregarOro));
            else Lleno();
            return;
        }
        if (elegido == lingoteBronze)
        {
            if (moldeEscudoColocado) Verter(lingoteBronzeO, escudo, nameof(agregarBronze));
            else Lleno();
            return;
        }
        if (elegido == moldeEscudo || elegido == moldeEspada)
        {
            Lleno();
            return;
        }
        if (elegido == pinzas) Sacar();
        // anything else (the coin bag, a candle) gets the full furnace's answer rather than silence
        else Lleno();
    }

    void Lleno()
    {
        notificacion.MostrarMensaje(lleno);
        inv.cerrarInventario();
    }

    /// <summary>
    /// The entrega name must be one of the two that Vertiendo checks, or a second tap could start
    /// another pour.
    /// </summary>
    void Verter(GameObject lingoteObjeto, GameObject producto, string entrega)
    {
        if (Vertiendo) return;
        inv.cerrarInventario();
        lingoteObjeto?.SetActive(true);
        producto?.SetActive(true);
        if (lingoteObjeto is not null) Tween.ColorTo(lingoteObjeto, a: 0f, time: 2f);
        if (producto is not null) Tween.ColorTo(producto, a: 0.9f, time: 2f);
        // The fades take 2 seconds and the hand-over comes at 2.5, so the product is fully drawn
        // before Entregar hides it. Until then the ingot is still in the bar and nothing about the
        // pour is saved.
        Invoke(entrega, 2.5f);
        Sonido?.PlayOneShot(lingote);
        Sonido?.PlayOneShot(SonidoExtra);
        vapor?.Play();
    }

    public void agregarOro() => Entregar(lingoteOro, espadaOro, espada);

    public void agregarBronze() => Entregar(lingoteBronze, escudoBronze, escudo);

    /// <summary>
    /// Runs from the delayed call. The vacio and mould flags are untouched, so the furnace still
    /// counts as full afterwards.
    /// </summary>
    void Entregar(Item? usado, Item? producto, GameObject objeto)
    {
        if (usado is not null) inv.removerItem(usado);
        if (producto is not null) inv.AgregarItem(producto);
        objeto?.SetActive(false);
        Opcional(SonidoResuelto);
    }

    /// <summary>
    /// Acts only when exactly one mould flag is set; with both or neither, the tongs do nothing.
    /// The tongs themselves stay in the bar.
    /// </summary>
    void Sacar()
    {
        if (moldeEspadaColocado && !moldeEscudoColocado)
        {
            vacio = true;
            moldeEspadaColocado = false;
            Store.Save(Llaves.HornoVacio, true);
            Store.Save(Llaves.moldeEspadaColocado, false);
            mEspada?.SetActive(false);
            Devolver(moldeEspada);
        }
        else if (moldeEscudoColocado && !moldeEspadaColocado)
        {
            vacio = true;
            moldeEscudoColocado = false;
            Store.Save(Llaves.HornoVacio, true);
            Store.Save(Llaves.moldeEscudoColocado, false);
            mEscudo?.SetActive(false);
            Devolver(moldeEscudo);
        }
    }

    void Devolver(Item? molde)
    {
        if (molde is not null)
        {
            // Added before it is selected, so the selection refers to an item already in the bar
            // and the mould is ready for the next tap.
            inv.AgregarItem(molde);
            inv.SeleccionarItem(molde);
        }
        Sonido?.PlayOneShot(piedra);
    }

    void Opcional(AudioClip? clip)
    {
        if (clip is not null) Casos.Reproducir(Sonido, clip);
    }
}
