using System.Reflection;
using System.Text.RegularExpressions;
using Portcullis.Platform;

namespace Portcullis.Game.Tests;

/// <summary>
/// A clue says the same thing in the four languages: every count, position and numeral a text gives in
/// one language it gives in the others, in the same order. Checked over every four-language text of the shipped scenes
/// (the rooms, the notebook, the menus) and every item name.
/// </summary>
public partial class TraduccionTests
{
    static readonly string[] Idiomas = ["ES", "EN", "IT", "FR"];

    // counts and positions from two to twelve written as words ("one" and "a" are left out: "una luna"
    // is both "a moon" and "one moon")
    static readonly Dictionary<string, Dictionary<string, int>> Palabras = new()
    {
        ["ES"] = Tabla("dos tres cuatro cinco seis siete ocho nueve diez once doce",
            "ambos:2 ambas:2 tercero:3 tercera:3 cuarta:4 quinto:5 quinta:5 sexto:6 sexta:6 séptimo:7 séptima:7 octavo:8 octava:8"),
        ["EN"] = Tabla("two three four five six seven eight nine ten eleven twelve",
            "both:2 double:2 twice:2 third:3 fourth:4 fifth:5 sixth:6 seventh:7 eighth:8"),
        ["IT"] = Tabla("due tre quattro cinque sei sette otto nove dieci undici dodici",
            "entrambi:2 entrambe:2 terzo:3 terza:3 quarto:4 quarta:4 quinto:5 quinta:5 sesto:6 sesta:6 settimo:7 settima:7 ottavo:8 ottava:8"),
        ["FR"] = Tabla("deux trois quatre cinq six sept huit neuf dix onze douze",
            "troisième:3 quatrième:4 cinquième:5 sixième:6 septième:7 huitième:8"),
    };

    /// <summary>
    /// Builds a lookup from word to number. Cardinals get their value from their place in the list,
    /// starting at two, so a word left out or moved would shift the ones after it; the other words
    /// carry their value after a colon.
    /// </summary>
    static Dictionary<string, int> Tabla(string cardinales, string otras)
    {
        // The index starts at 0, hence i + 2: "dos" is 2 and "doce", eleventh in the list, is 12.
        // A repeated cardinal would throw here, while the loop below overwrites.
        var t = cardinales.Split(' ').Select((w, i) => (w, i + 2)).ToDictionary(p => p.w, p => p.Item2);
        foreach (var par in otras.Split(' ')) t[par.Split(':')[0]] = int.Parse(par.Split(':')[1]);
        return t;
    }

    /// <summary>
    /// Letters and digits match separately, so "4e" splits into "4" and "e", and "Double-tap" gives
    /// "Double" by itself.
    /// </summary>
    [GeneratedRegex(@"\p{L}+|\d+")]
    private static partial Regex Palabra();

    [GeneratedRegex(@"^(X{0,3})(IX|IV|V?I{0,3})$")]
    private static partial Regex Romano();

    // a run of three or more capital letters standing alone ("D C A B C B"): notes or labels, in order
    [GeneratedRegex(@"\b[A-H](?: [A-H]\b){2,}")]
    private static partial Regex Letras();

    /// <summary>The counts, numerals and letter runs of a text, in the order it gives them.</summary>
    internal static List<string> Datos(string texto, string idioma)
    {
        // Facts are gathered with their position because letter runs are collected first and words
        // second; the sort at the end restores reading order.
        var datos = new List<(int en, string dato)>();
        var runs = Letras().Matches(texto).Select(m => (m.Index, m.Index + m.Length)).ToList();
        foreach (var (inicio, fin) in runs) datos.Add((inicio, texto[inicio..fin]));
        foreach (Match m in Palabra().Matches(texto))
        {
            if (runs.Any(r => m.Index >= r.Item1 && m.Index < r.Item2)) continue;
            var w = m.Value;
            var antes = texto[..m.Index].TrimEnd();
            bool alPrincipio = antes.Length == 0 || ".!?".Contains(antes[^1]);
            // Parsing and printing again drops leading zeros, so "07" and "7" are the same fact.
            if (char.IsDigit(w[0])) datos.Add((m.Index, int.Parse(w).ToString()));
            // Italian opens a title with the article "I" ("I bicchieri")
            // and the help screen names the I key ("I: items")
            else if (w.Length <= 4 && Romano().IsMatch(w) && !(w == "I" && alPrincipio && idioma == "IT")
                     && !(w == "I" && texto.AsSpan(m.Index + 1).TrimStart().StartsWith(":")))
                datos.Add((m.Index, ValorRomano(w).ToString()));
            // "Sei libero" opens a sentence with the verb, never with the number
            else if (Palabras[idioma].TryGetValue(w.ToLowerInvariant(), out var n) && !(idioma == "IT" && w == "Sei" && alPrincipio))
                datos.Add((m.Index, n.ToString()));
        }
        // In "A score of six notes: D C A B C B." the run was added before the six, and sorting by
        // position gives 6 first.
        return datos.OrderBy(d => d.en).Select(d => d.dato).ToList();
    }

    static int ValorRomano(string r)
    {
        int total = 0;
        for (int i = 0; i < r.Length; i++)
        {
            int v = r[i] switch { 'I' => 1, 'V' => 5, _ => 10 };
            int siguiente = i + 1 < r.Length ? r[i + 1] switch { 'I' => 1, 'V' => 5, _ => 10 } : 0;
            total += v < siguiente ? -v : v;
        }
        return total;
    }

    [Theory]
    [InlineData("ES", "La 1.ª, la 4.ª y la 5.ª rayadas; la 2.ª y la 3.ª lisas.", "1 4 5 2 3")]
    [InlineData("FR", "La 1re, la 4e et la 5e hachurées ; la 2e et la 3e lisses.", "1 4 5 2 3")]
    [InlineData("EN", "Dial II, disc III, valve V.", "2 3 5")]
    [InlineData("IT", "I bicchieri: il I alle 3, il II alle 9.", "1 3 2 9")]
    [InlineData("IT", "Una targhetta d'ottone: I.", "1")]
    [InlineData("EN", "Double-tap a room to go there.", "2")]
    [InlineData("IT", "Sei libero. Il carillon suona sei note.", "6")]
    [InlineData("ES", "Cinco velas, dos llaves, una luna y tres estrellas.", "5 2 3")]
    [InlineData("EN", "A score of six notes: D C A B C B.", "6|D C A B C B")]
    [InlineData("EN", "Both are needed; the fifth sphere is missing.", "2 5")]
    public void The_facts_of_a_text_are_its_counts_positions_numerals_and_letter_runs(string idioma, string texto, string esperado)
    {
        // A letter run contains spaces, so a row that expects one separates its facts with a bar
        // instead.
        Assert.Equal(esperado.Split(esperado.Contains('|') ? '|' : ' '), Datos(texto, idioma));
    }

    public static IEnumerable<object[]> Textos()
    {
        var juego = SceneLoader.CreateGame([PlantillaTests.Contenido()], new GameOptions { Store = new MemoryProgressStore() }, GameAssembly.Value);
        var vistos = new HashSet<string>();
        foreach (var archivo in Directory.GetFiles(Path.Combine(PlantillaTests.Contenido(), "scenes"), "*.yaml").Order())
        {
            var escena = Path.GetFileNameWithoutExtension(archivo);
            juego.LoadScene(escena);
            foreach (var o in juego.Objects.All)
                foreach (var c in o.Components)
                    foreach (var textos in Grupos(c))
                        if (vistos.Add(string.Join("|", textos)))
                            yield return [$"{escena} {o.transform.Path} {c.GetType().Name}", textos];
        }
        foreach (var item in juego.Catalog.Items)
            yield return [$"item {item.key}", Idiomas.Select(l => item.nombre[l]).ToArray()];
    }

    static IEnumerable<string[]> Grupos(Component c)
    {
        foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(LocalizedText)))
        {
            if (f.GetValue(c) is not LocalizedText texto) continue;
            var textos = Idiomas.Select(l => texto[l]).ToArray();
            if (textos.All(t => !string.IsNullOrWhiteSpace(t))) yield return textos;
        }
    }

    [Fact]
    public void Every_shipped_text_gives_the_same_counts_positions_and_numerals_in_its_four_languages()
    {
        // Disagreements are collected rather than asserted one by one, so a single run lists them
        // together with both texts.
        var fallos = new List<string>();
        int revisados = 0, conDatos = 0;
        foreach (var fila in Textos())
        {
            var (donde, textos) = ((string)fila[0], (string[])fila[1]);
            revisados++;
            var datos = Idiomas.Select((l, i) => Datos(textos[i], l)).ToArray();
            if (datos[1].Count > 0) conDatos++;
            for (int i = 0; i < Idiomas.Length; i++)
                if (!datos[i].SequenceEqual(datos[1]))
                    fallos.Add($"{donde}: {Idiomas[i]} [{string.Join(", ", datos[i])}] \"{textos[i]}\" but EN [{string.Join(", ", datos[1])}] \"{textos[1]}\"");
        }
        // Without these floors the test would pass on an empty list, since no texts means no
        // disagreements.
        Assert.True(revisados > 250 && conDatos > 30, $"only {revisados} texts ({conDatos} with numbers) read: the scenes did not load");
        Assert.True(fallos.Count == 0, "texts whose languages disagree:\n" + string.Join("\n", fallos));
    }
}
