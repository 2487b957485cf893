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
    /// <summary>The label worded for the keyboard, and for a gamepad ("Backspace closes the page"); empty: the plain one.</summary>
    public LocalizedText TextoTeclas = new();
    public LocalizedText TextoMando = new();

    InputDevice mostrado;

    protected override void OnSceneStart()
    {
        texto = GetComponent<Text>()!;
        seleccionarMensaje();
    }

    protected override void OnSceneLoaded() => seleccionarMensaje();

    // a label that names an input follows the device in the player's hands
    protected override void OnFrame()
    {
        if (Input.LastDevice != mostrado && (TextoTeclas.Variants.Count > 0 || TextoMando.Variants.Count > 0)) seleccionarMensaje();
    }

    public void seleccionarMensaje()
    {
        if (texto is null) return;
        mostrado = Input.LastDevice;
        var propio = mostrado switch
        {
            InputDevice.Keys => TextoTeclas.Pick(Game.Language),
            InputDevice.Pad => TextoMando.Pick(Game.Language),
            _ => "",
        };
        texto.text = Teclas(propio.Length > 0 ? propio : Texto.Pick(Game.Language));
    }

    // "WASD" names the moving keys by their places: the player reads the labels their keyboard has there
    string Teclas(string s) => s.Contains("WASD", StringComparison.Ordinal)
        ? s.Replace("WASD", Game.Device.LabelAt("W") + Game.Device.LabelAt("A") + Game.Device.LabelAt("S") + Game.Device.LabelAt("D"), StringComparison.Ordinal)
        : s;
}
