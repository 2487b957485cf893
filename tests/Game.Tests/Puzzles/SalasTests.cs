/*
 * Loads rooms from the real content folder and checks what each must offer: tap targets that
 * respond, a saved place to continue from, music, and a way back from close-ups. Cargar finds the
 * folder through Contenido, starts a game on an empty in-memory store and runs one frame, so every
 * test sees the room just after it opens.
 */
using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles;

/// <summary>The lodge's real rooms, loaded from the checkout's content: what a player can tap must answer.</summary>
public class SalasTests
{
    public static readonly TheoryData<string> Salas = new()
    {
        "E01HABITACION", "E01CAJON", "E01CANDADO", "E01RELOJSOLAR", "E01LIBRERO", "E02SALA", "E02RELIEVE",
    };

    static string Contenido()
    {
        // Climbs from the folder of the test binaries towards the root. Looking for a known scene
        // file, and not just a folder called content, keeps an unrelated folder of that name from
        // being picked.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "scenes", "E01HABITACION.yaml"))) return c;
        }
        throw new DirectoryNotFoundException("the checkout's content folder");
    }

    static Juego Cargar(string sala)
    {
        var juego = SceneLoader.CreateGame([Contenido()], new GameOptions { Store = new MemoryProgressStore() }, GameAssembly.Value);
        juego.LoadScene(sala);
        juego.Step(1 / 60f);
        return juego;
    }

    /// <summary>
    /// A type handles taps when its OnTap without parameters is declared below Component, which
    /// means that it or a base class of its own overrides the inherited one.
    /// </summary>
    static bool AtiendeToques(Type t) =>
        t.GetMethod("OnTap", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    [Theory]
    [MemberData(nameof(Salas))]
    public void Every_tap_target_of_the_room_answers(string sala)
    {
        var juego = Cargar(sala);
        Assert.Equal(sala, juego.Scenes.Current);
        var mudos = new List<string>();
        int revisados = 0;
        foreach (var o in juego.Objects.All)
        {
            if (o.KeptAlive || o.GetComponent<Collider>() is null) continue;
            revisados++;
            // a tap reaches the components of the object hit, and of nothing else
            bool responde = o.Components.Any(c => c.GetType().Assembly == GameAssembly.Value && AtiendeToques(c.GetType()));
            // Silent objects are collected by path, so one failure names them all.
            if (!responde) mudos.Add(o.transform.Path);
        }
        // Without a minimum, a room that loaded with no colliders would pass with nothing checked.
        Assert.True(revisados >= 2, $"only {revisados} tap targets found");
        Assert.True(mudos.Count == 0, "objects that take a tap and say nothing: " + string.Join(", ", mudos));
    }

    [Theory]
    [MemberData(nameof(Salas))]
    public void The_room_saves_itself_as_the_one_to_continue_in_and_plays_its_music(string sala)
    {
        var juego = Cargar(sala);
        Assert.Equal(sala, juego.Store.LoadString(Llaves.escenaActual));
        // Besides the current room, a flag under the room's own name is stored.
        Assert.True(juego.Store.LoadBool(sala));
        var musica = juego.Objects.Find("Musica")!.GetComponent<AudioSource>()!;
        Assert.True(musica.isPlaying);
        Assert.Equal("music/castle", musica.clip!.name);
    }

    [Theory]
    [InlineData("E01CAJON"), InlineData("E01CANDADO"), InlineData("E01RELOJSOLAR"), InlineData("E01LIBRERO"), InlineData("E02RELIEVE")]
    public void Every_close_up_has_its_back_strip(string sala)
    {
        var juego = Cargar(sala);
        var batras = juego.Objects.Find("BATRAS")!;
        var nav = batras.GetComponent<navegar>()!;
        Assert.True(nav.esRetroceder);
        Assert.Equal(sala == "E02RELIEVE" ? "E02SALA" : "E01HABITACION", nav.destino);
        Assert.Equal(40, batras.GetComponent<SpriteRenderer>()!.sortingOrder);
    }
}
