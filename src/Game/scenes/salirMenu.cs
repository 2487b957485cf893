using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The back button of the menu screens: to the saved room, or to the main menu when there is none. On a
/// screen that is itself the saved place (the map), back leads to the room it was opened from.
/// </summary>
[SaveKey(Llaves.escenaActual, SaveKeyUse.Read)]
[SaveKey(Llaves.escenaPreviaMapa, SaveKeyUse.Read)]
public sealed class salirMenu : Component
{
    [SceneName(false)] public string destino = "";   // set on scene start
    public inventario? inv;

    protected override void OnSceneStart()
    {
        inv = Interfaz.BarraDe(Game);
        if (Store.Has<string>(Llaves.escenaActual))
        {
            Game.Write($"salirMenu: destino was '{destino}'");
            destino = Store.LoadString(Llaves.escenaActual);
        }
        if (destino == Scenes.Current) destino = Store.Load(Llaves.escenaPreviaMapa, "");
    }

    protected override void OnTap() => regresar();

    public void regresar()
    {
        // a saved room that no longer exists leads back to the menu, as when there is none
        if (Store.Has<string>(Llaves.escenaActual) && destino.Length > 0 && Scenes.Exists(destino))
        {
            inv?.mostrarInventario();
            Fade.To(destino, Color.Black, 2f);
        }
        else
        {
            Fade.To("EMENU", Color.Black, 2f);
        }
    }
}
