using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The rules for the current language, which is the state of each game (<see cref="Platform.Game.Language"/>):
/// it lives for the whole run and survives every scene load.
/// </summary>
public static class GameManager
{
    public const string IdiomaInicial = Languages.Fallback;

    /// <summary>
    /// Sets the game's language from the device: Spanish devices get Spanish, every other device English.
    /// Italian and French are only ever the player's own choice.
    /// </summary>
    public static string detectarIdioma(Platform.Game juego)
    {
        juego.Language = EsEspanol(juego.Device.SystemLanguage) ? "ES" : "EN";
        return juego.Language;
    }

    /// <summary>Sets the language for this run; saves nothing.</summary>
    public static void cambiarIdioma(Platform.Game juego, string idioma) => juego.Language = idioma;

    /// <summary>
    /// The start-up rule of the title screen and the new-game button: a stored choice wins (even over a
    /// changed device language); only while none is stored is the device asked, and its answer stored.
    /// </summary>
    public static void elegirIdiomaInicial(Platform.Game juego)
    {
        if (juego.Store.Has<string>(Llaves.IdiomaActual))
        {
            juego.Language = juego.Store.LoadString(Llaves.IdiomaActual);
            return;
        }
        detectarIdioma(juego);
        juego.Store.Save(Llaves.IdiomaActual, juego.Language);
    }

    // devices report "ES", "es", "es-AR" or "es_ES"; only the language part counts
    static bool EsEspanol(string? codigo)
    {
        if (string.IsNullOrEmpty(codigo) || codigo.Length < 2) return false;
        if (!codigo.StartsWith("es", StringComparison.OrdinalIgnoreCase)) return false;
        return codigo.Length == 2 || codigo[2] is '-' or '_' or '.';
    }
}
