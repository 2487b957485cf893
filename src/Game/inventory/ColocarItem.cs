using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A place where an item is used (a keyhole, a socket, a stand). The right item solves it for good and
/// tells the other components of the object by the message "Colocar"; they restore themselves from the
/// same key on later visits, so a solved place is not re-announced.
/// </summary>
public sealed class ColocarItem : usoDeItem
{
    public AudioClip? SonidoPendiente;
    public AudioClip? SonidoResuelto;
    public AudioClip? SonidoExtra;
    public bool itemConsumbible = true;
    public bool animado;
    public bool mostrarMensajePista = true;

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
                pendiente();
            }
            if (animado) SendMessage(gameObject, "Animar");
            return;
        }
        notificacion.MostrarMensaje(alternativo);
        // the bar stays open and its name frame keeps the old name until the next selection change
        inv.itemSeleccionado = null;
        pendiente();
    }

    // The hint plays over the source without taking its clip: the receivers of "Colocar" on this object
    // play that source later (a hearth's fire loop, a crank falling), and must not replay the hint.
    void pendiente()
    {
        if (SonidoPendiente is not null) Sonido?.PlayOneShot(SonidoPendiente);
    }

    void apagarColision()
    {
        if (Casos.Colision(this) is { } c) c.enabled = false;
    }
}
