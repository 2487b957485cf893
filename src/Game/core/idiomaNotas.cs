using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>The text of a note page in the language current at scene start.</summary>
public sealed class idiomaNotas : Component
{
    [FoundAtStart] public Text texto = null!;
    public string textoIngles = "";
    public string textoEspanol = "";
    public string textoItaliano = "";
    public string textoFrances = "";

    protected override void OnSceneStart()
    {
        texto = GetComponent<Text>()!;
        seleccionarIdioma();
    }

    public void seleccionarIdioma()
    {
        if (texto is null) return;
        texto.text = Idiomas.Variante(textoEspanol, textoIngles, textoItaliano, textoFrances);
    }
}
