using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles.Sequence2;

/// <summary>
/// Small fixture rooms written as scene files, loaded over the checkout's content (its room template,
/// item catalogue, art and sounds) and played with the play-script verbs.
/// </summary>
public static class Fixtura
{
    static string? contenido;

    public static string Contenido()
    {
        if (contenido is not null) return contenido;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "templates", "room-ui.yaml"))) return contenido = c;
        }
        throw new DirectoryNotFoundException("the checkout's content folder");
    }

    public static ContentLibrary Biblioteca(params string[] escenas)
    {
        var memoria = new MemoryContentRoot();
        foreach (var e in escenas) memoria.Add($"scenes/{Nombre(e)}.yaml", e);
        return new ContentLibrary(memoria, new DirectoryContentRoot(Contenido()));
    }

    public static Juego EnIdioma(string idioma, params string[] escenas)
    {
        var juego = SceneLoader.CreateGame(Biblioteca(escenas), new GameOptions(), GameAssembly.Value, typeof(Fixtura).Assembly);
        juego.Language = idioma;
        return juego;
    }

    public static Juego Nuevo(params string[] escenas) => EnIdioma("EN", escenas);

    public static void Jugar(Juego juego, string guion)
    {
        var ok = PlayScriptRunner.RunText(juego, guion, out var informe);
        Assert.True(ok, informe.Output);
    }

    /// <summary>What the content check says about the fixture rooms themselves (nothing, when they are wired right).</summary>
    public static IReadOnlyList<string> Revisar(params string[] escenas)
    {
        var propios = escenas.Select(e => $"scenes/{Nombre(e)}.yaml").ToHashSet(StringComparer.Ordinal);
        return ContentChecker.Check(Biblioteca(escenas), GameAssembly.Value, typeof(Fixtura).Assembly)
            .Where(e => propios.Contains(e.File)).Select(e => e.ToString()).ToList();
    }

    static string Nombre(string escena)
    {
        var primera = escena.TrimStart().Split('\n')[0].Trim();
        if (!primera.StartsWith("scene:", StringComparison.Ordinal)) throw new ArgumentException("a fixture scene starts with 'scene: NAME'");
        return primera["scene:".Length..].Trim();
    }

    public static GameObject Obj(this Juego juego, string path) =>
        juego.Objects.FindIncludingInactive(path) ?? throw new ArgumentException("no object " + path);

    public static T De<T>(this Juego juego, string path) where T : class =>
        juego.Obj(path).GetComponent<T>() ?? throw new ArgumentException($"no {typeof(T).Name} on {path}");

    public static void Esperar(this Juego juego, float segundos)
    {
        int n = (int)Math.Round(segundos / Sala.Frame);
        for (int i = 0; i < n; i++) juego.Step(Sala.Frame);
    }
}

/// <summary>Stands in a fixture room for the components of other rooms that write the keys it reads.</summary>
public sealed class EscritorDePrueba : Component
{
    [SaveKey(SaveKeyUse.Write)] public List<string> llaves = new();
}
