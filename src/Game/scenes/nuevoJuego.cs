using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The main menu's first button: a new game in the first room, or the saved room when there is one.
/// Its picture carries the text, in a Spanish and an English version.
/// </summary>
[SaveKey(Llaves.IdiomaActual, SaveKeyUse.ReadWrite)]
[SaveKey(Llaves.escenaActual, SaveKeyUse.Read)]
public sealed class nuevoJuego : Component
{
    [SceneName(false)] public string destino = "";   // set on scene start
    public Sprite? botonContinuarEN;
    public Sprite? botonContinuarES;
    public Sprite? botonNuevoEN;
    public Sprite? botonNuevoES;
    public AudioSource? sonido;
    public inventario? inv;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        GameManager.elegirIdiomaInicial(Game);
        inv = Interfaz.BarraDe(Game);

        ponerImagen(Idiomas.EsEspanol(Game) ? botonNuevoES : botonNuevoEN);
        if (Store.Has<string>(Llaves.escenaActual))
        {
            destino = Store.LoadString(Llaves.escenaActual);
            ponerImagen(Idiomas.EsEspanol(Game) ? botonContinuarES : botonContinuarEN);
        }
        else
        {
            destino = "E01HABITACION";
        }
    }

    protected override void OnTap()
    {
        // a saved room that no longer exists (renamed in another build) would fade into nothing: a new game instead
        if (!Scenes.Exists(destino)) destino = "E01HABITACION";
        Fade.To(destino, Color.Black, 3f);
        inv?.mostrarInventario();
        sonido?.Play();
    }

    // the button is a UI image on the menu canvas, or a sprite when placed in the world
    void ponerImagen(Sprite? imagen)
    {
        var ui = GetComponent<Image>();
        if (ui is not null) { ui.sprite = imagen; return; }
        var sr = GetComponent<SpriteRenderer>();
        if (sr is not null) sr.sprite = imagen;
    }
}
