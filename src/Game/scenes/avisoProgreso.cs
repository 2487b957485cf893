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

    public LocalizedText mensajeDaniado = new();
    public LocalizedText mensajeSinGuardar = new();
    public LocalizedText mensajeSoloLectura = new();

    protected override void OnSceneStart()
    {
        panel?.SetActive(false);
        if (Game.StoreProblem is not { } problema || Game.StoreProblemTold) return;
        Game.StoreProblemTold = true;
        var soloLectura = Game.StoreProgressRead ? mensajeSoloLectura.In(Game.Language) : "";
        var mensaje = problema == StoreOpenOutcome.Recovered
            ? mensajeDaniado.In(Game.Language)
            : soloLectura.Length > 0 ? soloLectura
            : mensajeSinGuardar.In(Game.Language);
        if (texto is not null) texto.text = mensaje;
        panel?.SetActive(true);
        Invoke(nameof(ocultar), duracion);
    }

    void ocultar() => panel?.SetActive(false);
}
