using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The settings screen: pop-up panels (language, erase confirmation, the pad's buttons, the other keys), the erase of the saved game and
/// the language buttons, which reload the screen so its texts are chosen again in the new language.
/// </summary>
[SaveKey(Llaves.IdiomaActual, SaveKeyUse.Write)]
public sealed class Configuraciones : Component
{
    public GameObject? panelReiniciar;
    public GameObject? panelLenguaje;
    /// <summary>The pad's buttons, each to be changed.</summary>
    public GameObject? panelMando;
    /// <summary>The keys beside the letter shortcuts, each to be changed.</summary>
    public GameObject? panelTeclas;
    public inventario? inv;
    public AudioSource? sonido;
    public CanvasGroup? padre;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        padre = GetComponent<CanvasGroup>();
        inv = Interfaz.BarraDe(Game);
    }

    public void MostrarPanelReiniciar() => Mostrar(panelReiniciar);
    public void MostrarPanelMando() => Mostrar(panelMando);
    public void MostrarPanelTeclas() => Mostrar(panelTeclas);
    public void MostrarPanelLenguaje() => Mostrar(panelLenguaje);
    public void CerrarPaneles() => Mostrar(null);

    // one pop-up at a time: the one asked for shows, the others close; the controls behind take taps only
    // while none shows
    void Mostrar(GameObject? panel)
    {
        if (padre is not null) padre.blocksRaycasts = panel is null;
        foreach (var p in new[] { panelReiniciar, panelLenguaje, panelMando, panelTeclas })
            p?.SetActive(p == panel);
    }

    /// <summary>Erases everything saved; the language and volumes in use change only when next read.</summary>
    public void EliminarJuego()
    {
        Store.EraseAll();
        inv?.Borrar();
        CerrarPaneles();
        sonido?.Play();
    }

    public void cambiaraIngles() => cambiar("EN");
    public void cambiaraEspanol() => cambiar("ES");
    public void cambiaraItaliano() => cambiar("IT");
    public void cambiaraFrances() => cambiar("FR");

    void cambiar(string codigo)
    {
        Game.Language = codigo;
        Store.Save(Llaves.IdiomaActual, codigo);
        Fade.To("opciones", Color.Black, 3f);
        sonido?.Play();
    }
}
