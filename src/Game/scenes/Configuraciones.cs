using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The settings screen: two pop-up panels (language, erase confirmation), the erase of the saved game and
/// the language buttons, which reload the screen so its texts are chosen again in the new language.
/// </summary>
[SaveKey(Llaves.IdiomaActual, SaveKeyUse.Write)]
public sealed class Configuraciones : Component
{
    public GameObject? panelReiniciar;
    public GameObject? panelLenguaje;
    public inventario? inv;
    public AudioSource? sonido;
    public CanvasGroup? padre;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        padre = GetComponent<CanvasGroup>();
        inv = Interfaz.BarraDe(Game);
    }

    public void MostrarPanelReiniciar()
    {
        if (padre is not null) padre.blocksRaycasts = false;
        panelReiniciar?.SetActive(true);
        panelLenguaje?.SetActive(false);
    }

    public void MostrarPanelLenguaje()
    {
        if (padre is not null) padre.blocksRaycasts = false;
        panelReiniciar?.SetActive(false);
        panelLenguaje?.SetActive(true);
    }

    public void CerrarPaneles()
    {
        if (padre is not null) padre.blocksRaycasts = true;
        panelReiniciar?.SetActive(false);
        panelLenguaje?.SetActive(false);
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
