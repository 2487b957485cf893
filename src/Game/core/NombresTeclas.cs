using System.Text.RegularExpressions;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The keys and buttons a text names, as the player has them: "{key:I}" is the letter the player chose for
/// the bar (or I), "{pad:X}" the pad button chosen for it (or X), and "WASD" the labels their keyboard has
/// at those places. Texts in scene data name inputs this way so a remap is read everywhere at once.
/// </summary>
public static partial class NombresTeclas
{
    static readonly LocalizedText Espacio = new(("ES", "Espacio"), ("EN", "Space"), ("IT", "Spazio"), ("FR", "Espace"));
    static readonly LocalizedText Vista = new(("ES", "Vista"), ("EN", "View"), ("IT", "Visualizza"), ("FR", "Affichage"));

    [GeneratedRegex(@"\{(key|pad):([A-Za-z0-9]+)\}")]
    private static partial Regex Marca();

    public static string Poner(Platform.Game juego, string s) => Poner(juego, s, juego.Language);

    public static string Poner(Platform.Game juego, string s, string idioma)
    {
        var propias = juego.Focus.OwnKeys;
        string Actual(string t) => Tecla(Ajustes.TeclaActual(propias, t, juego.Device), idioma);
        // four letters make one word; moved one by one, they are read one by one
        if (s.Contains("WASD", StringComparison.Ordinal))
            s = s.Replace("WASD", new[] { "W", "A", "S", "D" }.Select(Actual).All(t => t.Length == 1) ? Actual("W") + Actual("A") + Actual("S") + Actual("D") : $"{Actual("W")} {Actual("A")} {Actual("S")} {Actual("D")}", StringComparison.Ordinal);
        if (!s.Contains('{')) return s;
        return Marca().Replace(s, m => m.Groups[1].Value == "key"
            ? Actual(m.Groups[2].Value)
            : Boton(juego.Focus.OwnPad.TryGetValue("Pad" + m.Groups[2].Value, out var propio) ? propio : "Pad" + m.Groups[2].Value, idioma));
    }

    /// <summary>A key as the player reads it: its label, and Space by its name in the language.</summary>
    public static string Tecla(string tecla, string idioma) => tecla == "Space" ? Espacio.In(idioma) : tecla;

    /// <summary>A pad button as the player reads it: "X", "LB", and the view button by its name in the language.</summary>
    public static string Boton(string boton, string idioma) => boton == "PadBack" ? Vista.In(idioma) : boton.StartsWith("Pad", StringComparison.Ordinal) ? boton[3..] : boton;
}
