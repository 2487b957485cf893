using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A hotspot that travels on a double tap (two taps within about 0.5 s). The centre variant acts only
/// once the great hall "E200DISTRIBUIDOR" has been visited, and then shows the inventory bar again.
/// </summary>
[SaveKey(dobleTap.Distribuidor, SaveKeyUse.Read)]
public sealed class dobleTap : Component
{
    public const string Distribuidor = "E200DISTRIBUIDOR";

    public int tapCount;
    public float doubleTapTimer;
    public bool activado;
    public string destino = "";
    public bool centro;
    public inventario? inv;

    protected override void OnSceneStart()
    {
        inv = Interfaz.BarraDe(Game);
        activado = Store.Load(Llaves.Visitada(Distribuidor), false);
    }

    protected override void OnTap() => tapCount += 1;

    protected override void OnFrame()
    {
        if (tapCount > 0) doubleTapTimer += Time.deltaTime;
        if (tapCount > 1)
        {
            // an inert centre keeps its count: it stays inert for the rest of the visit
            if (centro && !activado) return;
            if (centro) inv?.mostrarInventario();
            Fade.To(destino, Color.Black, 5f);
            tapCount = 0;
            doubleTapTimer = 0;
        }
        else if (doubleTapTimer > 0.5f)
        {
            tapCount = 0;
            doubleTapTimer = 0;
        }
    }
}
