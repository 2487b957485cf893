/*
 * Scene start restores the solved flag from the store and looks up the shared bar and message
 * panel that taps rely on. A tap then compares the bar's selected item with the needed one: a
 * match uses it up, saves the flag and reveals the object, while anything else only brings a
 * message and a sound. Once solved, further taps do nothing.
 */
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>A self-contained use-an-item place with texts in one language only.</summary>
[NeedsObject(Interfaz.Panel, typeof(mostrarMensaje))]
[NeedsObject(Interfaz.Barra, typeof(inventario))]
public sealed class Interaccion : Component
{
    public bool usaItem;
    public bool resuelto;
    public string llaveSalvado = "";
    public AudioSource? sonido;
    public AudioClip? SCerrado;
    public AudioClip? SAbierto;
    public Item itemNecesario = null!;
    public GameObject? objetoInteractivo;
    [FoundAtStart] public GameObject mensajero = null!;
    [FoundAtStart] public mostrarMensaje notificacion = null!;
    public string mensajeCerrado = "";
    public string mensajeAbierto = "";
    public string mensajeAlternativo = "";
    [FoundAtStart] public inventario inv = null!;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        resuelto = Store.Load(llaveSalvado, false);
        inv = Interfaz.BarraDe(Game)!;
        (mensajero, notificacion) = Interfaz.PanelDe(Game);
        // Unsolved, the object keeps whatever visibility the scene gave it.
        if (resuelto) objetoInteractivo?.SetActive(true);
    }

    protected override void OnTap()
    {
        if (resuelto || !usaItem) return;
        var elegido = inv.itemSeleccionado;
        if (elegido == itemNecesario)
        {
            // This also saves the shortened item list, closes the bar and clears the selection.
            inv.removerItem(elegido);
            notificacion.MostrarMensaje(mensajeAbierto);
            resuelto = true;
            Store.Save(llaveSalvado, true);
            objetoInteractivo?.SetActive(true);
            Casos.Reproducir(sonido, SAbierto);
            return;
        }
        if (elegido is null)
        {
            notificacion.MostrarMensaje(mensajeCerrado);
            Casos.Reproducir(sonido, SCerrado);
            return;
        }
        notificacion.MostrarMensaje(mensajeAlternativo);
        // Only the selection is dropped and the bar stays open, so an immediate second tap gets
        // mensajeCerrado instead.
        inv.itemSeleccionado = null;
        Casos.Reproducir(sonido, SCerrado);
    }
}
