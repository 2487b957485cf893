using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The UI every room shares, found by name as the room template lays it out: the inventory bar and the
/// message panel. One place for the names, so components, their checks and the template agree.
/// </summary>
public static class Interfaz
{
    /// <summary>The object holding the bar's <see cref="inventario"/>.</summary>
    public const string Barra = "Inventario";

    /// <summary>The object holding the message panel's <see cref="mostrarMensaje"/>.</summary>
    public const string Panel = "Canvas";

    /// <summary>The room's bar; null in a screen without one.</summary>
    [FindsObject(Barra)]
    public static inventario? BarraDe(Platform.Game juego) => juego.Objects.Find(Barra)?.GetComponent<inventario>();

    /// <summary>
    /// The room's panel object and its messages. Rooms that need it declare it (<see cref="NeedsObjectAttribute"/>),
    /// so <c>portcullis check</c> reports a room without it; there they are null.
    /// </summary>
    [FindsObject(Panel)]
    public static (GameObject mensajero, mostrarMensaje notificacion) PanelDe(Platform.Game juego)
    {
        var objeto = juego.Objects.Find(Panel);
        return (objeto!, objeto?.GetComponent<mostrarMensaje>()!);
    }
}
