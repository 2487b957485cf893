using System.Runtime.CompilerServices;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The current language, one value for the whole run. It is process-wide by design (every localised
/// component reads it on scene start), so tests and play scripts put it back with <see cref="ProcessState.Reset"/>.
/// </summary>
public static class GameManager
{
    public const string IdiomaInicial = "EN";

    /// <summary>"ES", "EN", "IT" or "FR"; any other value behaves as English.</summary>
    public static string Idioma = IdiomaInicial;

#pragma warning disable CA2255 // the reset must be known before any play script or test asks for it
    [ModuleInitializer]
    internal static void RegistrarReinicio()
    {
        ProcessState.OnReset(() => Idioma = IdiomaInicial);
        // play scripts and tools read and set the current language through these
        ProcessState.GetLanguage = () => Idioma;
        ProcessState.SetLanguage = codigo => Idioma = codigo;
    }
#pragma warning restore CA2255

    /// <summary>
    /// Sets <see cref="Idioma"/> from the device: Spanish devices get Spanish, every other device English.
    /// Italian and French are only ever the player's own choice.
    /// </summary>
    public static string detectarIdioma(DeviceInfo dispositivo)
    {
        Idioma = EsEspanol(dispositivo.SystemLanguage) ? "ES" : "EN";
        return Idioma;
    }

    /// <summary>Sets the language for this run; saves nothing.</summary>
    public static void cambiarIdioma(string idioma) => Idioma = idioma;

    /// <summary>
    /// The start-up rule of the title screen and the new-game button: a stored choice wins (even over a
    /// changed device language); only while none is stored is the device asked, and its answer stored.
    /// </summary>
    public static void elegirIdiomaInicial(IProgressStore store, DeviceInfo dispositivo)
    {
        if (store.Has<string>(Llaves.IdiomaActual))
        {
            Idioma = store.LoadString(Llaves.IdiomaActual);
            return;
        }
        detectarIdioma(dispositivo);
        store.Save(Llaves.IdiomaActual, Idioma);
    }

    // devices report "ES", "es", "es-AR" or "es_ES"; only the language part counts
    static bool EsEspanol(string? codigo)
    {
        if (string.IsNullOrEmpty(codigo) || codigo.Length < 2) return false;
        if (!codigo.StartsWith("es", StringComparison.OrdinalIgnoreCase)) return false;
        return codigo.Length == 2 || codigo[2] is '-' or '_' or '.';
    }
}
