/*
 * Turns scene texts into a running game for the placement puzzle tests. Biblioteca writes the
 * scenes, an item catalogue and simple drawings into memory and joins them with the checkout's
 * content folder, which Contenido finds; the constructor starts a Game from that library. Tests
 * then either run a script with Jugar or mix Dar, Tecla and Esperar with the lookups. Biblioteca
 * is static so that content can also be checked without starting a game.
 */
using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles.Placement;

/// <summary>
/// Fixture rooms for the placement puzzles: small scene files that include the game's room template,
/// an item catalogue of the puzzles' own items, played through play scripts or stepped in code.
/// </summary>
public sealed class Fixtura
{
    /// <summary>
    /// Each key gets a catalogue entry and a drawing in Biblioteca, so a puzzle with a new item
    /// needs its key added here.
    /// </summary>
    public static readonly string[] Items =
    [
        "orbeI", "orbeD", "moldeEspada", "moldeEscudo", "lingoteOro", "lingoteBronze", "espadaOro", "escudoBronze",
        "pinzas", "resinaRoja", "resinaAzul", "resinaAmarilla", "cucharon", "bote", "antorcha", "antorchaEncendida",
        "gemas", "rastrillo", "tijeras", "cetroOtono", "cetroVerano", "cetroInvierno", "cetroPrimavera", "piedra",
        "llaveCuerda", "comida", "alpiste", "llaveHielo", "vela",
    ];

    public const float Frame = 1 / 60f;

    public Juego Game { get; }

    public Fixtura(params string[] escenas) : this(escenas, "EN") { }

    public Fixtura(string[] escenas, string idioma)
    {
        Game = SceneLoader.CreateGame(Biblioteca(escenas), new GameOptions(), GameAssembly.Value, typeof(Fixtura).Assembly);
        Game.Language = idioma;
    }

    public static string Contenido()
    {
        // Climbs from the test binaries towards the root and stops at the first "content" folder
        // that has the room template. Testing for that file, not just the folder name, skips
        // unrelated folders called content.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "templates", "room-ui.yaml"))) return c;
        }
        throw new DirectoryNotFoundException("the checkout's content folder");
    }

    public static ContentLibrary Biblioteca(params string[] escenas)
    {
        var memoria = new MemoryContentRoot();
        foreach (var e in escenas)
        {
            // The first line names the file: "scene: HORNO" becomes scenes/HORNO.yaml. Leading
            // blank lines are allowed, but anything else before the name throws.
            var primera = e.TrimStart().Split('\n')[0].Trim();
            if (!primera.StartsWith("scene:", StringComparison.Ordinal)) throw new ArgumentException("a fixture scene starts with its name");
            memoria.Add($"scenes/{primera["scene:".Length..].Trim()}.yaml", e);
        }
        // Names are built from the key, so "vela" reads "vela-en" in English and "vela-es" in
        // Spanish.
        memoria.Add("items.yaml", string.Join("\n", Items.Select(k =>
            $"- key: {k}\n  sprite: art/items/{k}.svg\n  nombreES: {k}-es\n  nombreEN: {k}-en\n  nombreIT: {k}-it\n  nombreFR: {k}-fr")));
        foreach (var k in Items)
            memoria.Add($"art/items/{k}.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><circle cx="50" cy="50" r="40" fill="#c8914a"/></svg>""");
        memoria.Add("art/test/cosa.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><rect width="100" height="100" fill="#556677"/></svg>""");
        return new ContentLibrary(memoria, new DirectoryContentRoot(Contenido()));
    }

    /// <summary>Runs play-script lines; fails the test with the runner's report when anything failed.</summary>
    public Fixtura Jugar(string guion)
    {
        // Asserts here, so a failed script stops the test at once with the runner's report as the
        // message.
        var ok = PlayScriptRunner.RunText(Game, guion, out var informe);
        Assert.True(ok, informe.Output);
        return this;
    }

    public IProgressStore Store => Game.Store;
    /// <summary>
    /// Finds hidden objects as well, which tests need for things a puzzle has yet to reveal; an
    /// unknown path throws with its name.
    /// </summary>
    public GameObject Obj(string path) => Game.Objects.FindIncludingInactive(path) ?? throw new ArgumentException("no object " + path);
    public T De<T>(string path) where T : class => Obj(path).GetComponent<T>() ?? throw new ArgumentException($"no {typeof(T).Name} on {path}");
    public inventario Inv => Game.Objects.FindObjectOfType<inventario>()!;
    public Item Item(string key) => Game.Catalog[key] ?? throw new ArgumentException(key);
    public string? Mensaje => Game.Objects.Find("Canvas")!.GetComponent<mostrarMensaje>()!.ShownText;

    public void Esperar(float segundos)
    {
        // Rounds to whole frames: 0.3 seconds is 18 steps, and less than half a frame runs none.
        int n = (int)Math.Round(segundos / Frame);
        for (int i = 0; i < n; i++) Game.Step(Frame);
    }

    /// <summary>Puts items in the bar and selects the last, as a player holding it would.</summary>
    public void Dar(params string[] keys)
    {
        foreach (var k in keys) Inv.AgregarItem(Item(k));
        // Needs at least one key, since an empty list has no last element and throws.
        Inv.SeleccionarItem(Item(keys[^1]));
    }

    /// <summary>A development key pressed in a game started with development keys.</summary>
    public void Tecla(string key)
    {
        // Stays on for the rest of the game. The step afterwards lets the game handle the key
        // before the test goes on.
        Game.Input.DevelopmentKeys = true;
        Game.Input.TapKey(key);
        Game.Step(Frame);
    }
}
