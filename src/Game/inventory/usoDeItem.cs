using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// What the places that take an item share (<see cref="ColocarItem"/> and <see cref="PuertaCerrada"/>):
/// the item asked for, the solved flag under its key, the four texts in the current language, and the
/// bar and panel they talk to, found on scene start.
/// </summary>
[NeedsObject("Canvas", typeof(mostrarMensaje))]
[NeedsObject("Inventario", typeof(inventario))]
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

    public string mensajeNoResuelto = "";
    public string mensajeResuelto = "";
    public string alternativo = "";
    public string secundario = "";
    public string mensajeNoResueltoES = "", mensajeNoResueltoEN = "", mensajeNoResueltoIT = "", mensajeNoResueltoFR = "";
    public string mensajeResueltoES = "", mensajeResueltoEN = "", mensajeResueltoIT = "", mensajeResueltoFR = "";
    public string alternativoES = "", alternativoEN = "", alternativoIT = "", alternativoFR = "";
    public string secundarioES = "", secundarioEN = "", secundarioIT = "", secundarioFR = "";

    protected override void OnSceneStart()
    {
        Sonido = GetComponent<AudioSource>();
        resuelto = Store.Load(llaveSalvado, false);
        inv = Find("Inventario")?.GetComponent<inventario>()!;
        mensajero = Find("Canvas")!;
        notificacion = mensajero?.GetComponent<mostrarMensaje>()!;
        seleccionarMensaje();
    }

    public void seleccionarMensaje()
    {
        mensajeNoResuelto = Idiomas.Variante(mensajeNoResueltoES, mensajeNoResueltoEN, mensajeNoResueltoIT, mensajeNoResueltoFR);
        mensajeResuelto = Idiomas.Variante(mensajeResueltoES, mensajeResueltoEN, mensajeResueltoIT, mensajeResueltoFR);
        alternativo = Idiomas.Variante(alternativoES, alternativoEN, alternativoIT, alternativoFR);
        secundario = Idiomas.Variante(secundarioES, secundarioEN, secundarioIT, secundarioFR);
    }
}
