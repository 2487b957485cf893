using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// Tells the player once, on the title screen and in their language, that the saved game could not be
/// used as it was: a damaged file was kept aside and a new game begins, the file can be read but not
/// written (read-only, or in use elsewhere) so play goes on from it unsaved, or it cannot be used at all
/// and this run will not be saved. The host that opened the store says which on the game.
/// </summary>
public sealed class avisoProgreso : Component
{
    public GameObject? panel;
    public Text? texto;
    public float duracion = 9f;

    public string mensajeDaniadoES = "", mensajeDaniadoEN = "", mensajeDaniadoIT = "", mensajeDaniadoFR = "";
    public string mensajeSinGuardarES = "", mensajeSinGuardarEN = "", mensajeSinGuardarIT = "", mensajeSinGuardarFR = "";
    public string mensajeSoloLecturaES = "", mensajeSoloLecturaEN = "", mensajeSoloLecturaIT = "", mensajeSoloLecturaFR = "";

    protected override void OnSceneStart()
    {
        panel?.SetActive(false);
        if (Game.StoreProblem is not { } problema || Game.StoreProblemTold) return;
        Game.StoreProblemTold = true;
        var soloLectura = Game.StoreProgressRead ? Idiomas.Variante(mensajeSoloLecturaES, mensajeSoloLecturaEN, mensajeSoloLecturaIT, mensajeSoloLecturaFR) : "";
        var mensaje = problema == StoreOpenOutcome.Recovered
            ? Idiomas.Variante(mensajeDaniadoES, mensajeDaniadoEN, mensajeDaniadoIT, mensajeDaniadoFR)
            : soloLectura.Length > 0 ? soloLectura
            : Idiomas.Variante(mensajeSinGuardarES, mensajeSinGuardarEN, mensajeSinGuardarIT, mensajeSinGuardarFR);
        if (texto is not null) texto.text = mensaje;
        panel?.SetActive(true);
        Invoke(nameof(ocultar), duracion);
    }

    void ocultar() => panel?.SetActive(false);
}
