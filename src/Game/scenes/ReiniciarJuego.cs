using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>The restart button (at the end of the game): erases the game and returns to the main menu.</summary>
public sealed class ReiniciarJuego : Component
{
    public inventario? inv;

    protected override void OnSceneStart()
    {
        inv = Interfaz.BarraDe(Game);
        inv?.ocultarInventario();
    }

    protected override void OnTap() => Reiniciar();

    public void Reiniciar()
    {
        Store.EraseAll();
        inv?.Borrar();
        Fade.To("EMENU", Color.Black, 4f);
    }
}
