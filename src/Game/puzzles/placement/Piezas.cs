using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// What the puzzles that take items as pieces share (the sun-and-moon dial, the pot of resins): a piece
/// placed is shown, flagged and saved at once and leaves the bar; on a later visit each saved piece shows.
/// </summary>
internal static class Piezas
{
    /// <summary>The piece's saved flag; a placed piece is shown.</summary>
    public static bool Restaurar(IProgressStore store, string llave, GameObject? pieza)
    {
        bool colocada = store.Load(llave, false);
        if (colocada) pieza?.SetActive(true);
        return colocada;
    }

    public static void Poner(IProgressStore store, inventario inv, GameObject? pieza, ref bool colocada, string llave, Item item)
    {
        pieza?.SetActive(true);
        colocada = true;
        store.Save(llave, true);
        inv.removerItem(item);
    }
}
