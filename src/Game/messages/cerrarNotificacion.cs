using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The notification panel's own tap: with messages staying until tapped (Settings), a tap on the panel, or
/// Back, closes it. Otherwise the panel lets taps through to the room and goes by itself.
/// </summary>
public sealed class cerrarNotificacion : Component, IClosedByBack
{
    protected override void OnTap() => GetComponentInParent<mostrarMensaje>()?.desactivarMensaje();
}
