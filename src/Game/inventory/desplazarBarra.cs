using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The arrows at the ends of the bar: they scroll the strip of slots by a few slots, so every carried
/// item can be reached, not only the newest ones that adding brings into view.
/// </summary>
public sealed class desplazarBarra : Component
{
    [Required("the strip its arrows scroll")] public ScrollView barra = null!;
    /// <summary>Slots moved per tap.</summary>
    public int casillas = 4;

    public void anterior() => mover(-1);
    public void siguiente() => mover(1);

    void mover(int sentido)
    {
        var vista = barra.GetComponent<RectTransform>();
        var contenido = barra.content?.GetComponent<RectTransform>();
        if (vista is null || contenido is null) return;
        var sobrante = contenido.Size.X - vista.Size.X;
        if (sobrante <= 0) return;
        // one slot's width: the strip's width over its slots, as laid out
        var inv = FindObjectOfType<inventario>();
        int n = Math.Max(1, inv?.imagenesItems.Length ?? inventario.numeroItems);
        var paso = casillas * contenido.Size.X / n / sobrante;
        barra.horizontalNormalizedPosition = Math.Clamp(barra.horizontalNormalizedPosition + sentido * paso, 0f, 1f);
    }
}
