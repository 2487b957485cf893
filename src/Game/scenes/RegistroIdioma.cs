using System.Runtime.CompilerServices;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// Lets play scripts read and set the current language (`expect language`, `set-language`): the engine
/// knows no language holder of its own, so the game hands it these two accessors when it is loaded.
/// </summary>
internal static class RegistroIdioma
{
#pragma warning disable CA2255 // play scripts need the accessors before any scene of the game has run
    [ModuleInitializer]
    internal static void Registrar()
    {
        ProcessState.GetLanguage ??= () => GameManager.Idioma;
        ProcessState.SetLanguage ??= codigo => GameManager.Idioma = codigo;
    }
#pragma warning restore CA2255
}
