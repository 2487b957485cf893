using Portcullis.Platform;

namespace Portcullis.Game;

// Two locked doors whose names differ only by case share this file, so the repository checks out on
// case-insensitive file systems too.

/// <summary>
/// A door, chest or drawer that needs a key item. Opened, it saves its flag, sends "Abrir" to its object
/// and stops taking taps; a tap with an empty hand sends "Cerrada" (a drawer jolts).
/// </summary>
[NeedsObject(Interfaz.Panel, typeof(mostrarMensaje))]
[NeedsObject(Interfaz.Barra, typeof(inventario))]
public sealed class puertaCerrada : Component
{
    public bool resuelto;
    public string llaveSalvado = "";
    [Required("without it an empty hand opens the door")] public Item? itemNecesario;
    public Item? itemAlternativo;
    public bool itemConsumible = true;
    [FoundAtStart] public inventario inv = null!;
    public AudioClip? SCerrado;
    public AudioClip? SAbierto;
    public Collider? col;
    public AudioSource? sonido;
    [FoundAtStart] public GameObject mensajero = null!;
    [FoundAtStart] public mostrarMensaje notificacion = null!;
    public string mensajeAlternativo = "";
    public string mensajeSecundario = "";
    public bool mensajePistaVerde = true;
    public LocalizedText mensajeCerrado = new(("ES", "Cerrado!"), ("EN", "Closed!"), ("IT", "pen"), ("FR", "pen"));
    public LocalizedText mensajeAbierto = new();
    public LocalizedText alternativo = new();
    public LocalizedText secundario = new();

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        col = GetComponent<Collider>();
        resuelto = Store.Load(llaveSalvado, false);
        inv = Interfaz.BarraDe(Game)!;
        (mensajero, notificacion) = Interfaz.PanelDe(Game);
        seleccionarMensaje();
        // the open door takes no taps; its receivers restore themselves from the same key
        if (resuelto && col is not null) col.enabled = false;
    }

    public void seleccionarMensaje()
    {
        Idiomas.Elegir(Game, mensajeCerrado, mensajeAbierto);
        mensajeAlternativo = alternativo.Pick(Game.Language);
        mensajeSecundario = secundario.Pick(Game.Language);
    }

    protected override void OnTap()
    {
        if (resuelto) return;
        var elegido = inv.itemSeleccionado;
        if (elegido == itemNecesario)
        {
            if (itemConsumible) inv.removerItem(elegido!);
            else inv.cerrarInventario();
            notificacion.MostrarMensaje(mensajeAbierto);
            Store.Save(llaveSalvado, true);
            Casos.Reproducir(sonido, SAbierto);
            SendMessage(gameObject, "Abrir");
            if (col is not null) col.enabled = false;
            resuelto = true;
            return;
        }
        if (itemAlternativo is not null && elegido == itemAlternativo)
        {
            notificacion.MostrarMensaje(mensajeSecundario);
            return;
        }
        if (elegido is null)
        {
            if (mensajePistaVerde) notificacion.MostrarMensaje(mensajeCerrado, Color.Green);
            else notificacion.MostrarMensaje(mensajeCerrado);
            Casos.Reproducir(sonido, SCerrado);
            SendMessage(gameObject, "Cerrada");
            return;
        }
        notificacion.MostrarMensaje(mensajeAlternativo);
        inv.itemSeleccionado = null;
        Casos.Reproducir(sonido, SCerrado);
    }
}

/// <summary>
/// The other locked door: the key item is always consumed, the door keeps its tap target and ignores
/// taps by its flag once open.
/// </summary>
public sealed class PuertaCerrada : usoDeItem
{
    public AudioClip? SonidoCerrado;
    public AudioClip? SonidoResolver;

    protected override void OnTap()
    {
        if (resuelto) return;
        var elegido = inv.itemSeleccionado;
        if (elegido == itemNecesario)
        {
            inv.removerItem(elegido!);
            notificacion.MostrarMensaje(mensajeResuelto);
            resuelto = true;
            Store.Save(llaveSalvado, true);
            SendMessage(gameObject, "Abrir");
            Casos.Reproducir(Sonido, SonidoResolver);
            return;
        }
        if (elegido is null)
        {
            notificacion.MostrarMensaje(mensajeNoResuelto);
            Casos.Reproducir(Sonido, SonidoCerrado);
            return;
        }
        if (itemReactivo is not null && elegido == itemReactivo)
        {
            notificacion.MostrarMensaje(secundario);
            return;
        }
        notificacion.MostrarMensaje(alternativo);
        inv.itemSeleccionado = null;
        Casos.Reproducir(Sonido, SonidoCerrado);
    }
}
