/*
 * Builds the games that the scene tests play, and holds the steps they share. Nuevo joins the
 * rooms written here, kept in memory, with the content folder that Contenido finds on disk, and
 * has SceneLoader create the game from both. Jugar runs a script on that game and turns a failed
 * script into a failed assertion, while Componente reaches a single component for checks made in
 * C#. Each call of Nuevo makes a new memory root and a new game, so a test can change its game
 * freely.
 */
using System.Numerics;
using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Scenes;

/// <summary>
/// Games over the checkout's own content (the menu screens and the room template) plus small fixture
/// rooms written inline, driven by play scripts as a player would.
/// </summary>
public static class Pantallas
{
    /// <summary>
    /// Climbs from the folder of the running tests towards the root of the disk and takes the first
    /// content folder that holds scenes/EMENU.yaml. Asking for that file passes over unrelated
    /// folders called content on the way up. Reaching the root without a match throws.
    /// </summary>
    public static string Contenido()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "scenes", "EMENU.yaml"))) return c;
        }
        throw new DirectoryNotFoundException("the checkout's content folder");
    }

    /// <summary>A room with every kind of hotspot of the navigation, the notebook's clue and a travelling sound.</summary>
    public const string Sala = """
        scene: SALA
        include: [room-ui]
        objects:
          - name: Configurador
            components:
              - configuradorEscena: {}
          - name: Arranque
            components:
              - MostrarBarraDePrueba: {}
          - name: Puerta
            position: [-8, 2]
            sprite: { image: art/common/hotspot.svg, order: 25 }
            collider: { box: [2, 2] }
            audio: { clip: sfx/door-creak }
            components:
              - navegar: { destino: SALA2 }
          - name: PuertaMenu
            position: [-4, 2]
            sprite: { image: art/common/hotspot.svg, order: 25 }
            collider: { box: [2, 2] }
            components:
              - navegar: { destino: SALA2, esMenu: true }
          - name: Crujido
            position: [0, 2]
            sprite: { image: art/common/hotspot.svg, order: 25 }
            collider: { box: [2, 2] }
            audio: { clip: sfx/travel }
            components:
              - audioPersistente: { duracion: 3 }
              - reproducirClip: {}
          - name: Pista
            position: [4, 2]
            sprite: { image: art/common/hotspot.svg, order: 25 }
            collider: { box: [2, 2] }
            audio: {}
            components:
              - anotarPistaNueva: { llaveSalvado: pistaPrueba, clip: sfx/pen-write }
          - name: Atajo
            position: [8, 2]
            sprite: { image: art/common/hotspot.svg, order: 25 }
            collider: { box: [2, 2] }
            components:
              - dobleTap: { destino: SALA2 }
          - name: Centro
            position: [8, -2]
            sprite: { image: art/common/hotspot.svg, order: 25 }
            collider: { box: [2, 2] }
            components:
              - dobleTap: { destino: SALA2, centro: true }
          - name: BATRAS
            position: [0, -7.75]
            sprite: { image: art/common/hotspot.svg, order: 40 }
            collider: { box: [30.3, 1.5] }
            components:
              - navegar: { destino: SALA2, ClipPersistente: Crujido }
        """;

    /// <summary>
    /// Has no Crujido of its own, so one found while SALA2 is loaded has come along from SALA.
    /// Nuevo also reuses this text under another name by replacing "scene: SALA2"; if that line
    /// were written differently, Replace would change nothing and the copy would keep the wrong
    /// scene name.
    /// </summary>
    public const string Sala2 = """
        scene: SALA2
        include: [room-ui]
        objects:
          - name: Configurador
            components:
              - configuradorEscena: {}
          - name: Volver
            position: [0, 0]
            sprite: { image: art/common/hotspot.svg, order: 25 }
            collider: { box: [2, 2] }
            components:
              - navegar: { destino: SALA }
        """;

    /// <summary>
    /// Without arguments this gives an English game on a 1920 by 1080 screen. The pantalla argument
    /// sets the shape that the camera adapts to, and store lets a caller bring its own progress; a
    /// null store is passed on as it is.
    /// </summary>
    public static Juego Nuevo(string dispositivo = "EN", Vector2? pantalla = null, IProgressStore? store = null)
    {
        var memoria = new MemoryContentRoot();
        memoria.Add("scenes/SALA.yaml", Sala).Add("scenes/SALA2.yaml", Sala2);
        // the map's tiles lead to rooms by their real names; a stand-in for the first one
        memoria.Add("scenes/E01HABITACION.yaml", Sala2.Replace("scene: SALA2", "scene: E01HABITACION"));
        // The hotspots of both rooms name this picture as their sprite, so it has to be present in
        // the library for them to load.
        memoria.Add("art/common/hotspot.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><rect width="100" height="100" fill="#fff"/></svg>""");
        // Both roots are needed: the rooms come from memory, while the menu screens that the tests
        // travel to, such as EMENU, come from the folder on disk.
        var biblioteca = new ContentLibrary(memoria, new DirectoryContentRoot(Contenido()));
        // Two assemblies are handed over, the game's and the one holding these tests, as the
        // places from which component types may come.
        return SceneLoader.CreateGame(biblioteca, new GameOptions
        {
            SystemLanguage = dispositivo,
            ScreenSize = pantalla ?? new Vector2(1920, 1080),
            Store = store,
        }, GameAssembly.Value, typeof(Pantallas).Assembly);
    }

    /// <summary>Runs a play script; a failure shows everything the run printed.</summary>
    public static void Jugar(Juego juego, string guion)
    {
        var ok = PlayScriptRunner.RunText(juego, guion, out var informe);
        Assert.True(ok, informe.Output);
    }

    /// <summary>
    /// Inactive objects count, so a hidden one can be inspected too. A missing object and a missing
    /// component both become null through the ?. and end in the same exception, which names the
    /// type and the object, so a caller never gets null back.
    /// </summary>
    public static T Componente<T>(this Juego juego, string objeto) where T : class =>
        juego.Objects.FindIncludingInactive(objeto)?.GetComponent<T>() ?? throw new ArgumentException($"no {typeof(T).Name} on {objeto}");
}
