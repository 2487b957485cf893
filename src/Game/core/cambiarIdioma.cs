using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The language chooser. Its operations are wired by scene data (the drop-down list, buttons). They switch
/// and store the language but refresh nothing: texts already shown change at the next scene load.
/// </summary>
[SaveKey(Llaves.IdiomaActual, SaveKeyUse.Write)]
public sealed class cambiarIdioma : Component
{
    [FoundAtStart] public Dropdown opciones = null!;

    // the drop-down's options by index; the labels themselves are scene data
    static readonly string[] codigos = ["EN", "ES", "FR", "IT"];

    protected override void OnSceneStart() => opciones = GetComponent<Dropdown>()!;

    public void cambiaraIdioma()
    {
        if (opciones is null) return;
        var indice = opciones.value;
        if (indice < 0 || indice >= codigos.Length) return;
        cambiar(codigos[indice]);
        Game.Write("Idioma Cambiado a " + codigos[indice]);
    }

    public void cambiaraIngles() => cambiar("EN");
    public void cambiaraEspanol() => cambiar("ES");
    public void cambiaraItaliano() => cambiar("IT");
    public void cambiaraFrances() => cambiar("FR");

    void cambiar(string codigo)
    {
        GameManager.cambiarIdioma(Game, codigo);
        Store.Save(Llaves.IdiomaActual, codigo);
    }
}
