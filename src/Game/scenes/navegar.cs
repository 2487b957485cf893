using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A navigation hotspot: a tap fades to <see cref="destino"/>. The back strip "BATRAS" refuses while the
/// inventory bar is open, so a tap meant for the bar does not leave the room.
/// </summary>
public sealed class navegar : Component
{
    public string destino = "";
    public Color ColorToFade = Color.Black;
    public AudioSource? sonido;
    public GameObject? mensajero;
    public mostrarMensaje? notificacion;
    public inventario? inv;
    public GameObject? ClipPersistente;
    public bool esRetroceder;
    public bool esMenu;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        buscarColaboradores();
        if (name == "BATRAS") esRetroceder = true;
    }

    // a hotspot kept alive with the bar (the HUD's buttons) must talk to each new room's panel
    protected override void OnSceneLoaded() => buscarColaboradores();

    void buscarColaboradores()
    {
        (mensajero, notificacion) = Interfaz.PanelDe(Game);
        inv = Interfaz.BarraDe(Game);
    }

    protected override void OnTap()
    {
        if (!Input.IsPointerOverUI)
        {
            ir();
            notificacion?.OcultarMensaje();
            sonido?.Play();
            ClipPersistente?.GetComponent<audioPersistente>()?.eliminar();
        }
        // a finger that just touched down away from the UI; with a mouse this repeats the pointer's run,
        // and the fade ignores the second request
        if (Input.touchCount > 0)
        {
            var toque = Input.GetTouch(0);
            if (toque.phase == TouchPhase.Began && Game.Ui.HitTest(toque.position) is null)
            {
                ir();
                notificacion?.OcultarMensaje();
                sonido?.Play();
            }
        }
    }

    public void ir()
    {
        if (esRetroceder && inv is not null && inv.inventarioActivo) return;
        inv?.cerrarInventario();
        Fade.To(destino, ColorToFade, 5f);
        if (!esMenu) inv?.mostrarInventario();
    }

    public void irMenu()
    {
        inv?.ocultarInventario();
        Fade.To("EMENU", ColorToFade, 4f);
    }
}
