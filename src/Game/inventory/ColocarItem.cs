using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A place where an item is used (a keyhole, a socket, a stand). The right item solves it for good and
/// tells the other components of the object by the message "Colocar"; they restore themselves from the
/// same key on later visits, so a solved place is not re-announced.
/// </summary>
public sealed class ColocarItem : Component
{
    public bool resuelto;
    public AudioSource? Sonido;
    public GameObject mensajero = null!;
    public mostrarMensaje notificacion = null!;
    public inventario inv = null!;
    public AudioClip? SonidoPendiente;
    public AudioClip? SonidoResuelto;
    public AudioClip? SonidoExtra;
    public Item? itemNecesario;
    public Item? itemReactivo;
    public bool itemConsumbible = true;
    public string llaveSalvado = "";
    public bool animado;
    public bool mostrarMensajePista = true;

    public string mensajeNoResuelto = "";
    public string mensajeResuelto = "";
    public string alternativo = "";
    public string secundario = "";
    public string mensajeNoResueltoES = "", mensajeNoResueltoEN = "", mensajeNoResueltoIT = "", mensajeNoResueltoFR = "";
    public string mensajeResueltoES = "", mensajeResueltoEN = "", mensajeResueltoIT = "", mensajeResueltoFR = "";
    public string alternativoES = "", alternativoEN = "", alternativoIT = "", alternativoFR = "";
    public string secundarioES = "", secundarioEN = "", secundarioIT = "", secundarioFR = "";

    protected override void OnSceneStart()
    {
        Sonido = GetComponent<AudioSource>();
        resuelto = Store.Load(llaveSalvado, false);
        inv = Find("Inventario")?.GetComponent<inventario>()!;
        mensajero = Find("Canvas")!;
        notificacion = mensajero?.GetComponent<mostrarMensaje>()!;
        seleccionarMensaje();
    }

    public void seleccionarMensaje()
    {
        mensajeNoResuelto = Idiomas.Variante(mensajeNoResueltoES, mensajeNoResueltoEN, mensajeNoResueltoIT, mensajeNoResueltoFR);
        mensajeResuelto = Idiomas.Variante(mensajeResueltoES, mensajeResueltoEN, mensajeResueltoIT, mensajeResueltoFR);
        alternativo = Idiomas.Variante(alternativoES, alternativoEN, alternativoIT, alternativoFR);
        secundario = Idiomas.Variante(secundarioES, secundarioEN, secundarioIT, secundarioFR);
    }

    protected override void OnTap()
    {
        var elegido = inv.itemSeleccionado;
        if (resuelto)
        {
            // solved in an earlier visit: the first tap only switches the tap target off
            apagarColision();
            return;
        }
        if (elegido == itemNecesario)
        {
            if (itemConsumbible) inv.removerItem(elegido!);
            else inv.cerrarInventario();
            notificacion.MostrarMensaje(mensajeResuelto);
            resuelto = true;
            Store.Save(llaveSalvado, true);
            SendMessage(gameObject, "Colocar");
            Sonido?.PlayOneShot(SonidoResuelto);
            if (SonidoExtra is not null) Sonido?.PlayOneShot(SonidoExtra);
            apagarColision();
            return;
        }
        if (itemReactivo is not null && elegido == itemReactivo)
        {
            notificacion.MostrarMensaje(secundario);
            return;
        }
        if (elegido is null)
        {
            if (mostrarMensajePista)
            {
                notificacion.MostrarMensaje(mensajeNoResuelto, Color.Green);
                if (SonidoPendiente is not null) Casos.Reproducir(Sonido, SonidoPendiente);
            }
            if (animado) SendMessage(gameObject, "Animar");
            return;
        }
        notificacion.MostrarMensaje(alternativo);
        // the bar stays open and its name frame keeps the old name until the next selection change
        inv.itemSeleccionado = null;
        if (SonidoPendiente is not null) Casos.Reproducir(Sonido, SonidoPendiente);
    }

    void apagarColision()
    {
        if (Casos.Colision(this) is { } c) c.enabled = false;
    }
}
