using System.Text.RegularExpressions;
using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles.Sequence;

/// <summary>
/// A game over small inline scene files, the way a room builder writes them. Every image and sound the
/// scenes name is made up on the spot, and each fade destination given gets an empty room.
/// </summary>
public sealed partial class Escenario
{
    public const float Frame = 1 / 60f;

    public Juego Game { get; }
    public MemoryProgressStore Store { get; }

    public Escenario(string escena, MemoryProgressStore? store = null, params string[] destinos)
        : this([escena], store, destinos) { }

    public Escenario(string[] escenas, MemoryProgressStore? store, params string[] destinos)
    {
        Store = store ?? new MemoryProgressStore();
        Game = SceneLoader.CreateGame(Biblioteca(escenas, destinos), new GameOptions { Store = Store }, GameAssembly.Value, typeof(Escenario).Assembly);
    }

    /// <summary>The fixture scenes with made-up art and sounds for every name they use, and empty destination rooms.</summary>
    public static ContentLibrary Biblioteca(string[] escenas, params string[] destinos)
    {
        var memoria = new MemoryContentRoot();
        foreach (var e in escenas)
        {
            var nombre = NombreEscena().Match(e).Groups[1].Value;
            memoria.Add($"scenes/{nombre}.yaml", e);
            foreach (Match m in Imagen().Matches(e))
                memoria.Add(m.Groups[1].Value, """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><rect width="100" height="100" fill="#8a6a3a"/></svg>""");
            foreach (Match m in Sonido().Matches(e))
                memoria.Add($"audio/{m.Groups[1].Value}.mp3", [0xFF, 0xFB, 0x90, 0x00]);
        }
        foreach (var d in destinos) memoria.Add($"scenes/{d}.yaml", $"scene: {d}\nobjects:\n  - name: Fondo\n");
        return new ContentLibrary(memoria);
    }

    /// <summary>What the content check says about fixture rooms: nothing, when they are wired right.</summary>
    public static IReadOnlyList<string> Revisar(string[] escenas, params string[] destinos) =>
        ContentChecker.Check(Biblioteca(escenas, destinos), GameAssembly.Value, typeof(Escenario).Assembly).Select(e => e.ToString()).ToList();
    [GeneratedRegex(@"^scene:\s*(\S+)", RegexOptions.Multiline)]
    private static partial Regex NombreEscena();

    [GeneratedRegex(@"image:\s*([\w/.\-]+)")]
    private static partial Regex Imagen();

    [GeneratedRegex(@"clip:\s*([\w/\-]+)")]
    private static partial Regex Sonido();

    /// <summary>Runs a play script over the game; every expect must hold.</summary>
    public Escenario Jugar(string guion)
    {
        var ok = PlayScriptRunner.RunText(Game, guion, out var informe);
        Assert.True(ok, informe.Output);
        return this;
    }

    public GameObject Obj(string path) => Game.Objects.FindIncludingInactive(path) ?? throw new ArgumentException("no object " + path);

    public T Comp<T>(string path) where T : class => Obj(path).GetComponent<T>() ?? throw new ArgumentException($"no {typeof(T).Name} on {path}");

    public void Esperar(float segundos)
    {
        int n = (int)Math.Round(segundos / Frame);
        for (int i = 0; i < n; i++) Game.Step(Frame);
    }

    public void Cuadros(int n)
    {
        for (int i = 0; i < n; i++) Game.Step(Frame);
    }

    public List<string> Sonidos(string path) => Obj(path).GetComponents<AudioSource>().SelectMany(a => a.History).ToList();
}
