using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>One slot of the bar: the item it shows; a tap on it selects that item.</summary>
public sealed class imagenItem : Component
{
    public Item? item;
    [FoundAtStart] public inventario inv = null!;

    protected override void OnSceneStart() => inv = FindObjectOfType<inventario>()!;

    /// <summary>Wired by scene data to the slot's button; an empty slot selects nothing.</summary>
    public void seleccionarItem()
    {
        var bar = inv ?? FindObjectOfType<inventario>();
        if (bar is null) return;
        if (bar.GetComponent<resaltarSeleccion>() is { } resalte) resalte.casillaElegida = this;
        bar.SeleccionarItem(item);
    }
}
