using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>The text of a note page in the language current at scene start.</summary>
public sealed class idiomaNotas : Component
{
    [FoundAtStart] public Text texto = null!;
    [TextStem("texto")] public LocalizedText textos = new();

    protected override void OnSceneStart()
    {
        texto = GetComponent<Text>()!;
        seleccionarIdioma();
    }

    public void seleccionarIdioma()
    {
        if (texto is null) return;
        texto.text = textos.Pick(Game.Language);
    }
}
