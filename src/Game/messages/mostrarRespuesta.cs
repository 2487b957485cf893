using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>The answer button of a quiz page: hides every possible answer, then shows the right one.</summary>
public sealed class mostrarRespuesta : Component
{
    public GameObject[] respuestas = [];
    public GameObject? correcta;

    protected override void OnTap()
    {
        foreach (var r in respuestas) r?.SetActive(false);
        // last, so the right answer shows even when it is one of the list
        correcta?.SetActive(true);
    }
}
