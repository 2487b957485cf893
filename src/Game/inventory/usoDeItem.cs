using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// What the places that take an item share (<see cref="ColocarItem"/> and <see cref="PuertaCerrada"/>):
/// the item asked for, the solved flag under its key, the four texts in the current language, and the
/// bar and panel they talk to, found on scene start.
/// </summary>
[NeedsObject(Interfaz.Panel, typeof(mostrarMensaje))]
[NeedsObject(Interfaz.Barra, typeof(inventario))]
public abstract class usoDeItem : Component
{
    public bool resuelto;
    public AudioSource? Sonido;
    [FoundAtStart] public GameObject mensajero = null!;
    [FoundAtStart] public mostrarMensaje notificacion = null!;
    [FoundAtStart] public inventario inv = null!;
    [Required("without it an empty hand solves the place")] public Item? itemNecesario;
    public Item? itemReactivo;
    public string llaveSalvado = "";
    public LocalizedText mensajeNoResuelto = new();
    public LocalizedText mensajeResuelto = new();
    public LocalizedText alternativo = new();
    public LocalizedText secundario = new();

    protected override void OnSceneStart()
    {
        Sonido = GetComponent<AudioSource>();
        resuelto = Store.Load(llaveSalvado, false);
        inv = Interfaz.BarraDe(Game)!;
        (mensajero, notificacion) = Interfaz.PanelDe(Game);
        seleccionarMensaje();
    }

    public void seleccionarMensaje()
    {
        Idiomas.Elegir(Game, mensajeNoResuelto, mensajeResuelto, alternativo, secundario);
    }
}
