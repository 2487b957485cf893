using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The main menu's first button: a new game in the first room, or the saved room when there is one.
/// Its picture carries the word, so there is one picture per language; a language without its own
/// (the Italian and French ones are optional) sees the English picture.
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
    public Sprite? botonContinuarIT, botonContinuarFR, botonNuevoIT, botonNuevoFR;
    public AudioSource? sonido;
    public inventario? inv;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        GameManager.elegirIdiomaInicial(Store, Device);
        inv = Find("Inventario")?.GetComponent<inventario>();

        ponerImagen(Imagen(botonNuevoES, botonNuevoEN, botonNuevoIT, botonNuevoFR));
        if (Store.Has(Llaves.escenaActual))
        {
            destino = Store.LoadString(Llaves.escenaActual);
            ponerImagen(Imagen(botonContinuarES, botonContinuarEN, botonContinuarIT, botonContinuarFR));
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

    static Sprite? Imagen(Sprite? es, Sprite? en, Sprite? it, Sprite? fr) => GameManager.Idioma switch
    {
        "ES" => es,
        "IT" => it ?? en,
        "FR" => fr ?? en,
        _ => en,
    };

    // the button is a UI image on the menu canvas, or a sprite when placed in the world
    void ponerImagen(Sprite? imagen)
    {
        var ui = GetComponent<Image>();
        if (ui is not null) { ui.sprite = imagen; return; }
        var sr = GetComponent<SpriteRenderer>();
        if (sr is not null) sr.sprite = imagen;
    }
}
