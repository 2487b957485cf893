using System.Text.RegularExpressions;
using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles.Rotation;

/// <summary>
/// Small fixture rooms written as scene files, loaded by the scene loader the way the game loads its
/// rooms. Every clip the text names ("sfx/...") is given a stand-in file, and the rooms the puzzles lead
/// to exist as empty scenes so their fades can land.
/// </summary>
internal static partial class Fixtura
{
    public const float Frame = 1 / 60f;

    static readonly string[] Destinos = ["E520PISO1", "E503TORRE", "E311MESATRABAJO"];

    [GeneratedRegex(@"\bsfx/[A-Za-z0-9_\-]+")]
    private static partial Regex Clips();

    [GeneratedRegex(@"^scene:\s*(\S+)", RegexOptions.Multiline)]
    private static partial Regex Nombre();

    public static ContentLibrary Biblioteca(params string[] escenas)
    {
        var memoria = new MemoryContentRoot();
        var nombres = escenas.Select(e => Nombre().Match(e).Groups[1].Value).ToList();
        for (int i = 0; i < escenas.Length; i++) memoria.Add($"scenes/{nombres[i]}.yaml", escenas[i]);
        foreach (var d in Destinos)
            if (!nombres.Contains(d)) memoria.Add($"scenes/{d}.yaml", $"scene: {d}\nobjects:\n  - name: Fondo\n");
        foreach (var c in escenas.SelectMany(e => Clips().Matches(e)).Select(m => m.Value).Distinct())
            memoria.Add($"audio/{c}.wav", Wav(10f));
        memoria.Add("items.yaml", "[]\n");
        return new ContentLibrary(memoria);
    }

    /// <summary>A silent WAV header that claims <paramref name="segundos"/> of sound (only the length is read).</summary>
    static byte[] Wav(float segundos)
    {
        const int porSegundo = 100;
        var m = new MemoryStream();
        var w = new BinaryWriter(m);
        w.Write("RIFF"u8); w.Write(36); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(porSegundo); w.Write(porSegundo);
        w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write((int)(segundos * porSegundo));
        return m.ToArray();
    }

    /// <summary>A game showing the fixture room after its first frame.</summary>
    public static Juego Cargar(string escena, MemoryProgressStore? store = null, bool desarrollo = false)
    {
        var juego = SceneLoader.CreateGame(Biblioteca(escena), new GameOptions { Store = store ?? new MemoryProgressStore() }, GameAssembly.Value, typeof(Fixtura).Assembly);
        juego.Input.DevelopmentKeys = desarrollo;
        juego.LoadScene(Nombre().Match(escena).Groups[1].Value);
        juego.Step(Frame);
        return juego;
    }

    public static void Jugar(Juego juego, string guion)
    {
        var ok = PlayScriptRunner.RunText(juego, guion, out var informe);
        Assert.True(ok, informe.Output);
    }

    public static GameObject Obj(this Juego juego, string path) =>
        juego.Objects.FindIncludingInactive(path) ?? throw new ArgumentException("no object " + path);

    public static T Comp<T>(this Juego juego, string path) where T : class =>
        juego.Obj(path).GetComponent<T>() ?? throw new ArgumentException($"no {typeof(T).Name} on {path}");

    public static void Esperar(this Juego juego, float segundos)
    {
        int n = (int)Math.Round(segundos / Frame);
        for (int i = 0; i < n; i++) juego.Step(Frame);
    }

    public static float Z(this GameObject o) => o.transform.EulerAngles.Z;

    /// <summary>The clips an object's sources started, one-shots included, oldest first.</summary>
    public static List<string> Sonidos(this GameObject o) => o.GetComponents<AudioSource>().SelectMany(a => a.History).ToList();
}
