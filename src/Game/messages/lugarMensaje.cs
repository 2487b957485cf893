using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// Where this room shows its messages, so the panel stays off what they describe: "arriba" hangs it under
/// the top edge, "abajo" keeps it low; <see cref="distancia"/> (canvas units from that edge) moves it
/// further when set, <see cref="x"/> shifts it sideways and <see cref="ancho"/> narrows it to fit beside the
/// puzzle. Put one on any object of the room.
/// </summary>
public sealed class lugarMensaje : Component
{
    public LugarPanel lugar = LugarPanel.abajo;
    public float distancia = -1f;
    public float x;
    public float ancho;

    protected override void OnSceneStart()
    {
        if (Interfaz.PanelDe(Game).notificacion is not { } panel) return;
        panel.lugar = lugar;
        panel.distancia = distancia;
        panel.x = x;
        panel.ancho = ancho;
    }
}
