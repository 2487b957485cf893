using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>A text label that shows one fixed text in the language current at scene start.</summary>
public sealed class CambioIdioma : Component
{
    public Text texto = null!;
    public string TextoEspanol = "";
    public string TextoIngles = "";
    public string TextoFrances = "";
    public string TextoItaliano = "";

    protected override void OnSceneStart()
    {
        texto = GetComponent<Text>()!;
        seleccionarMensaje();
    }

    public void seleccionarMensaje()
    {
        if (texto is null) return;
        texto.text = Idiomas.Variante(TextoEspanol, TextoIngles, TextoItaliano, TextoFrances);
    }
}
