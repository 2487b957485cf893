using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A language button of the settings that shows whether its language is the one in use: its plate
/// keeps its colours when it is, and is dimmed when it is not. The screen reloads after every choice,
/// so looking once at scene start is enough.
/// </summary>
public sealed class resaltarIdioma : Component
{
    public string codigo = "";
    public Color apagado = new(0.6f, 0.6f, 0.6f, 1f);

    protected override void OnSceneStart()
    {
        var imagen = GetComponent<Image>();
        if (imagen is not null) imagen.color = Game.Language == codigo ? Color.White : apagado;
    }
}
