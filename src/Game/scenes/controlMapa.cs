using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The map is a screen to continue in: leaving the game on it reopens it. The room it was opened from is
/// kept first, before anything of the map starts, so its back arrow still leads there (also after the game
/// was continued on the map). Like every menu screen it hides the bar, which the room entered next shows.
/// </summary>
[SaveKey(Llaves.escenaActual, SaveKeyUse.ReadWrite)]
[SaveKey(Llaves.escenaPreviaMapa, SaveKeyUse.Write)]
public sealed class controlMapa : Component
{
    protected override void OnCreated()
    {
        var desde = Store.Load(Llaves.escenaActual, "");
        if (desde.Length > 0 && desde != Scenes.Current) Store.Save(Llaves.escenaPreviaMapa, desde);
    }

    protected override void OnSceneStart()
    {
        Store.Save(Llaves.escenaActual, Scenes.Current);
        if (Interfaz.BarraDe(Game) is { } inv)
        {
            // a show asked for on the way here (continuing from the menu) would uncover the bar on the map
            inv.CancelInvoke(nameof(inventario.mostrarInmediato));
            inv.ocultarInventario();
        }
    }
}
