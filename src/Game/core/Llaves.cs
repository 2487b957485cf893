namespace Portcullis.Game;

/// <summary>
/// Every fixed key of the progress store. Keys are case-sensitive. Most state lives under per-instance
/// keys set in scene data (a component's <c>llaveSalvado</c>); these are the ones the code names itself,
/// including a few that are written through a key field whose scene value must be exactly this name.
/// </summary>
public static class Llaves
{
    // game-wide
    /// <summary>string: the language code, stored at the first start and on every choice.</summary>
    public const string IdiomaActual = "IdiomaActual";
    /// <summary>string: the room to continue in.</summary>
    public const string escenaActual = "escenaActual";
    /// <summary>list of int: the item ids in the bar, in the order they were added.</summary>
    public const string arregloItems = "arregloItems";
    /// <summary>float 0..1: the global sound volume.</summary>
    public const string vSonido = "vSonido";
    /// <summary>float 0..1: the music volume (written through the slider's key field).</summary>
    public const string vMusica = "vMusica";
    /// <summary>string: the room the map was last opened from, where its back arrow leads (the map itself is saved as the place to continue).</summary>
    public const string escenaPreviaMapa = "escenaPreviaMapa";
    /// <summary>bool: the opening text panel was dismissed.</summary>
    public const string mensajeMostrado = "mensajeMostrado";
    /// <summary>bool: hold by toggle (Settings): a press on a crank, a gem, a clock hand holds until the next press.</summary>
    public const string sostenerAlternando = "sostenerAlternando";
    /// <summary>bool: messages stay until tapped (Settings), instead of going after 3 s.</summary>
    public const string mensajesHastaToque = "mensajesHastaToque";
    /// <summary>int: the text size in percent (Settings): 100, 125 or 150.</summary>
    public const string tamanoTexto = "tamanoTexto";
    /// <summary>string: the player's own letter shortcuts, "I=K,N=J" (the shipped letter, the chosen one); empty: the shipped keys.</summary>
    public const string teclasPropias = "teclasPropias";
    /// <summary>bool: the notebook's opening note was dismissed (a key of its own, apart from the bedroom's text).</summary>
    public const string notaAyudaMostrada = "notaAyudaMostrada";

    // puzzles and scenery (written by their components or through key fields)
    public const string monedasTomadas = "monedasTomadas";
    public const string engrudoColocado = "engrudoColocado";
    public const string lunaAColocada = "lunaAColocada";
    public const string lunaBColocada = "lunaBColocada";
    public const string solAColocado = "solAColocado";
    public const string solBColocado = "solBColocado";
    public const string relojSolarResuelto = "relojSolarResuelto";
    public const string HornoVacio = "HornoVacio";
    public const string moldeEscudoColocado = "moldeEscudoColocado";
    public const string moldeEspadaColocado = "moldeEspadaColocado";
    public const string OrbeIzquierdaColocado = "OrbeIzquierdaColocado";
    public const string OrbeDerechaColocado = "OrbeDerechaColocado";
    public const string rojaColocada = "rojaColocada";
    public const string azulColocada = "azulColocada";
    public const string amarillaColocada = "amarillaColocada";
    public const string resinaResuelto = "resinaResuelto";
    public const string resinaCocinada = "resinaCocinada";
    public const string manivelaTorreTomada = "manivelaTorreTomada";
    public const string senueloColocado = "senueloColocado";
    public const string PuertaElevada = "PuertaElevada";
    public const string cetroOtonoColocado = "cetroOtonoColocado";
    public const string cetroVeranoColocado = "cetroVeranoColocado";
    public const string cetroInviernoColocado = "cetroInviernoColocado";
    public const string cetroPrimaveraColocado = "cetroPrimaveraColocado";
    public const string llavePalomaTomada = "llavePalomaTomada";
    public const string CobreSacado = "CobreSacado";
    public const string OroSacado = "OroSacado";
    public const string MuroQuebrado = "MuroQuebrado";
    public const string librosOrdenados = "librosOrdenados";
    public const string mensajeLibreroM = "mensajeLibreroM";
    public const string vinoAnimado = "vinoAnimado";
    public const string tronoAbierto = "tronoAbierto";
    public const string CalderaEncendida = "CalderaEncendida";

    // defaults of reads with a default; every other bool reads false when missing
    public const float vSonidoDefecto = 1f;
    public const float vMusicaDefecto = 0.7f;
    public const bool HornoVacioDefecto = true;

    /// <summary>Scene-visited flags are saved under the scene's own name.</summary>
    public static string Visitada(string escena) => escena;

    /// <summary>The type each fixed key is saved with: the five game-wide values, and a bool for every other.</summary>
    public static IReadOnlyDictionary<string, Type> Tipos { get; } = typeof(Llaves)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToDictionary(k => k, k => k switch
        {
            IdiomaActual or escenaActual => typeof(string),
            arregloItems => typeof(int[]),
            vSonido or vMusica => typeof(float),
            _ => typeof(bool),
        }, StringComparer.Ordinal);
}
