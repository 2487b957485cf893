using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The title screen's full-screen tap target. It settles the language before any other screen needs it,
/// pulses its prompt and, on a tap, fades to the main menu.
/// </summary>
[SaveKey(Llaves.IdiomaActual, SaveKeyUse.ReadWrite)]
public sealed class menuInicio : Component
{
    [FoundAtStart] public Text texto = null!;

    protected override void OnCreated()
    {
        GameManager.elegirIdiomaInicial(Game);
        // scene data may name any component of the prompt's object; the text element on it is what pulses
        if (texto is not null) texto = texto.gameObject.GetComponent<Text>() ?? texto;
    }

    protected override void OnFrame()
    {
        if (texto is null) return;
        texto.color = texto.color.WithAlpha(GameClock.PingPong(Time.time, 1f));
    }

    // a second tap while the fade runs is ignored by the fade itself; the click sounds for the first only
    protected override void OnTap()
    {
        if (Fade.To("EMENU", Color.Black, 0.5f)) GetComponent<AudioSource>()?.Play();
    }
}
