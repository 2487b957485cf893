using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A text label that shows one fixed text in the language current at scene start. A label kept alive with
/// the bar picks its text again after every scene load, so it follows a language chosen in the settings.
/// </summary>
public sealed class CambioIdioma : Component
{
    [FoundAtStart] public Text texto = null!;
    public LocalizedText Texto = new();

    protected override void OnSceneStart()
    {
        texto = GetComponent<Text>()!;
        seleccionarMensaje();
    }

    protected override void OnSceneLoaded() => seleccionarMensaje();

    public void seleccionarMensaje()
    {
        if (texto is null) return;
        texto.text = Texto.Pick(Game.Language);
    }
}
