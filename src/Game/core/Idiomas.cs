using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>The variant rule every localised component follows, over the game's current language.</summary>
public static class Idiomas
{
    /// <summary>Picks each text's variant of the game's language into its <see cref="LocalizedText.Text"/> (a component's seleccionarMensaje).</summary>
    public static void Elegir(Platform.Game juego, params LocalizedText[] textos)
    {
        foreach (var t in textos) t.Pick(juego.Language);
    }

    /// <summary>Two-version pictures take the Spanish one only for "ES"; Italian and French see the other.</summary>
    public static bool EsEspanol(Platform.Game juego) => juego.Language == "ES";
}
