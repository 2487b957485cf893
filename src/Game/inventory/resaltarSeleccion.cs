using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// Marks the slot of the selected item: its rim (the slot's child image named by <see cref="marco"/>)
/// shows <see cref="marcoSeleccionado"/> while the item is selected and its own rim again when the
/// selection ends or moves. It watches the bar rather than being told, so every way a selection starts
/// or ends (a slot tapped, an item used up, the bar closed) is covered.
/// </summary>
public sealed class resaltarSeleccion : Component
{
    public inventario? inv;
    public Sprite? marcoSeleccionado;
    public string marco = "Marco";
    /// <summary>The slot the player last tapped: of two slots holding the same item, that one is marked.</summary>
    public imagenItem? casillaElegida;

    readonly Dictionary<Image, Sprite?> propios = new();
    // each slot's rim, found by name once rather than on every frame a selection lasts
    readonly Dictionary<imagenItem, Image> rimas = new();
    Image? marcado;

    protected override void OnSceneStart() => inv ??= GetComponent<inventario>();

    protected override void OnFrame()
    {
        var quiere = MarcoDe(inv?.itemSeleccionado);
        if (quiere == marcado) return;
        if (marcado is not null && propios.TryGetValue(marcado, out var propio)) marcado.sprite = propio;
        marcado = quiere;
        if (quiere is null) return;
        propios.TryAdd(quiere, quiere.sprite);
        quiere.sprite = marcoSeleccionado;
    }

    Image? MarcoDe(Item? item)
    {
        if (item is null || inv is null) return null;
        if (casillaElegida is { } elegida && elegida.item == item) return MarcoDe(elegida);
        // else the last slot holding it: an item just taken is selected at the end of the bar
        for (int i = inv.imagenesItems.Length - 1; i >= 0; i--)
            if (inv.imagenesItems[i].GetComponent<imagenItem>() is { } casilla && casilla.item == item) return MarcoDe(casilla);
        return null;
    }

    Image? MarcoDe(imagenItem casilla)
    {
        if (rimas.TryGetValue(casilla, out var rima)) return rima;
        rima = casilla.transform.Find(marco)?.gameObject.GetComponent<Image>();
        if (rima is not null) rimas[casilla] = rima;
        return rima;
    }
}
