/*
 * Drives a real desktop host through the command line options a level designer would use, then
 * checks the game objects, the reload's lists and the pixels drawn. Open builds the setup, host
 * and, with --dev, the hot reload; Folder supplies a temporary content folder whose files the
 * tests rewrite while the host is running. Edits take effect through the reload's Poll, which the
 * tests call themselves, in pairs. Shot reads a frame back where the picture itself is the
 * evidence. Each test calls window.Ensure before Open, because Open passes Window.Size to the
 * setup.
 */
using Portcullis.Desktop.Art;
using Portcullis.Desktop.Hosting;
using Portcullis.Game;
using Portcullis.Platform;
using static Portcullis.Desktop.Tests.Fixtures;

namespace Portcullis.Desktop.Tests;

using Game = Portcullis.Platform.Game;

/// <summary>The level designer's loop in the window: rooms opened as played, and rooms rebuilt as their files change.</summary>
[Collection("window")]
public sealed class DesignerLoopTests(SharedWindow window)
{
    /// <summary>
    /// The capture has to be requested before the frame that is to be read. That frame also moves
    /// the game on by a sixtieth of a second, so taking a shot is not a pure read.
    /// </summary>
    static RasterImage Shot(DesktopHost host)
    {
        host.CaptureNextFrame();
        host.Frame(1f / 60f);
        return host.TakeCaptured() ?? throw new InvalidOperationException("no frame was captured");
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. One frame has already run by the time
    /// it is returned, so tests look at a room that has had its first step.
    /// </summary>
    static (GameSetup.Setup setup, DesktopHost host) Open(params string[] args)
    {
        var options = LaunchOptions.Parse(args);
        var folders = options.Folders();
        var setup = GameSetup.Create(options, folders, Window.Size, _ => { });
        var host = new DesktopHost(setup.Game, setup.Scenes, folders, new RasterCache(TempDir()), _ => { }, options.Dev, audio: false);
        // Reload is set here only with --dev and content that comes from a SceneLoader, so tests
        // that use host.Reload! must pass --dev. It is in place before RoomStart opens the room.
        if (options.Dev && setup.Scenes.Content is SceneLoader loader) host.Reload = new HotReload(host, loader, folders.Roots);
        RoomStart.Open(host, options);
        host.Frame(1f / 60f);
        return (setup, host);
    }

    /// <summary>A content folder and its writer: every write moves the file's clock on, however fast the test writes.</summary>
    static (string dir, Action<string, string> write) Folder()
    {
        var dir = TempDir();
        foreach (var d in new[] { "scenes", "art", "templates" }) Directory.CreateDirectory(Path.Combine(dir, d));
        // One counter is shared by every file written through this folder. Two writes in the same
        // instant still get stamps a second apart, so a rewrite cannot be missed for having an
        // unchanged time.
        int stamp = 0;
        return (dir, (relative, text) =>
        {
            var path = Path.Combine(dir, relative);
            File.WriteAllText(path, text);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(++stamp));
        }
        );
    }

    /// <summary>
    /// 1 means the inventory bar is fully shown and 0 that it is hidden. A missing object or
    /// CanvasGroup throws instead of reading as hidden.
    /// </summary>
    static float BarAlpha(Game game) => game.Objects.Find("CanvasInventario")!.GetComponent<CanvasGroup>()!.alpha;

    [DisplayFact]
    public void A_room_opened_directly_speaks_the_language_asked_for_and_with_dev_shows_the_bar_and_the_items()
    {
        window.Ensure();
        // Collects the opening text of each language. A language that fell back to another's text
        // would add a duplicate and leave fewer than four entries.
        var welcomes = new HashSet<string>();
        foreach (var (lang, label) in new[] { ("FR", "Objets"), ("IT", "Oggetti"), ("ES", "Objetos"), ("EN", "Items") })
        {
            var (setup, host) = Open("--scene", "E01HABITACION", "--lang", lang, "--dev", "--items", "llavePequena", "--store", ":memory:");
            using (host)
            {
                var game = setup.Game;
                Assert.Equal(label, game.Objects.Find("CanvasInventario/BotonInventario/Etiqueta")!.GetComponent<Text>()!.text);
                Assert.Equal(1f, BarAlpha(game));
                Assert.Equal(["llavePequena"], game.Objects.FindObjectOfType<inventario>()!.items.Select(i => i.key));
                // the room's own opening text, not only the template's
                welcomes.Add(game.Objects.Find("CanvasInicio/TextoInicio/Texto")!.GetComponent<Text>()!.text);
            }
        }
        Assert.Equal(4, welcomes.Count);

        // as a player meets it without --dev: the bar waits for a door
        var (plain, plainHost) = Open("--scene", "E01HABITACION", "--lang", "FR", "--store", ":memory:");
        using (plainHost)
        {
            Assert.Equal("Objets", plain.Game.Objects.Find("CanvasInventario/BotonInventario/Etiqueta")!.GetComponent<Text>()!.text);
            Assert.Equal(0f, BarAlpha(plain.Game));
        }
    }

    const string Sala = """
        scene: SALA
        include: [room-ui]
        objects:
          - name: Cuadro
            sprite: { image: art/cuadro.svg, order: 1 }
        """;

    /// <summary>
    /// One flat colour over the whole picture, so a single pixel is enough to tell which version of
    /// the art was drawn.
    /// </summary>
    static string Svg(string fill) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="600" height="600"><rect width="600" height="600" fill="{fill}"/></svg>""";

    [DisplayFact]
    public void A_room_broken_when_opened_loads_once_mended_and_other_rooms_changing_leave_it_alone()
    {
        window.Ensure();
        var (dir, Write) = Folder();
        Write("art/cuadro.svg", Svg("#ff0000"));
        // The misspelt key makes the room fail to load, so the host opens on the message scene
        // instead.
        Write("scenes/SALA.yaml", Sala.Replace("sprite:", "sprit:"));
        Write("scenes/OTRA.yaml", Sala.Replace("scene: SALA", "scene: OTRA"));

        var (setup, host) = Open("--content", dir, "--scene", "SALA", "--dev", "--store", ":memory:");
        using var _ = host;
        var reload = host.Reload!;
        Assert.Equal(DesktopScenes.MessageScene, setup.Game.Scenes.Current);

        Write("scenes/SALA.yaml", Sala);
        // The first poll meets the new time stamp and the second finds it unchanged and acts. The
        // single | runs both whatever the first returns; || could skip the second.
        Assert.True(reload.Poll() | reload.Poll());
        Assert.Equal("SALA", setup.Game.Scenes.Current);
        // The failed opening is not counted, only the load that followed the mend.
        Assert.Equal(1, reload.Reloads);

        Write("scenes/OTRA.yaml", Sala.Replace("scene: SALA", "scene: OTRA") + "\n  - name: Otro\n");
        Assert.False(reload.Poll() | reload.Poll());
        Assert.Equal(1, reload.Reloads);
        // read again all the same when a door leads there
        setup.Game.LoadScene("OTRA");
        Assert.NotNull(setup.Game.Objects.Find("Otro"));
    }

    [DisplayFact]
    public void An_edited_room_reloads_in_place_a_broken_edit_keeps_the_old_room_with_its_faults_shown_and_the_mend_reloads_it()
    {
        window.Ensure();
        var (dir, Write) = Folder();
        Write("scenes/SALA.yaml", Sala);
        Write("art/cuadro.svg", Svg("#ff0000"));

        var (setup, host) = Open("--content", dir, "--scene", "SALA", "--dev", "--store", ":memory:");
        using var _ = host;
        var game = setup.Game;
        var reload = host.Reload!;
        var store = game.Store;
        // Progress saved before any edit; finding it again after the reloads shows that they
        // rebuild the room without starting the game's progress afresh.
        store.Save("antesDeEditar", true);
        // The sprite covers the world's origin, so this screen point falls on its fill in both
        // shots.
        var centre = game.Camera.WorldToScreenPoint(System.Numerics.Vector3.Zero);
        AssertColour((255, 0, 0), Pixel(Shot(host), centre), where: "the room as opened");

        // a file is acted on once it stood still for one scan
        bool Settle() => reload.Poll() | reload.Poll();

        Write("scenes/SALA.yaml", Sala + "\n  - name: Nuevo\n    position: [3, 0]\n");
        Assert.True(Settle());
        Assert.NotNull(game.Objects.Find("Nuevo"));
        Assert.Same(store, game.Store);
        Assert.True(store.Load("antesDeEditar", false));
        Assert.Empty(reload.Errors);

        Write("art/cuadro.svg", Svg("#0000ff"));
        Assert.True(Settle());
        AssertColour((0, 0, 255), Pixel(Shot(host), centre), where: "the art drawn again");

        // broken: the old room stays, and the fault is shown with its file and line
        Write("scenes/SALA.yaml", Sala + "\n  - name: Roto\n    sprit: art/cuadro.svg\n");
        // Poll answers true for a reload that took place, not for a change it noticed, so a broken
        // edit gives false.
        Assert.False(Settle());
        var fault = Assert.Single(reload.Errors);
        Assert.StartsWith("scenes/SALA.yaml:7: unknown object key 'sprit'", fault.ToString());
        Assert.NotNull(game.Objects.Find("Nuevo"));
        Assert.Null(game.Objects.Find("Roto"));
        var shot = Shot(host);
        // Near the left border, an eighth of the way along the height, where the panel's edge is
        // drawn; the same point is read again after the mend.
        var edge = Pixel(shot, new(15, shot.Height / 8f));
        Assert.True(edge.r > 180 && edge.g < 110, $"the fault panel's red edge, got {edge}");

        // the same for a template that would load and then fail at start
        var roomUi = File.ReadAllText(Path.Combine(ContentFolders.FindCheckoutContent()!, "templates", "room-ui.yaml"));
        var withoutPanel = roomUi.Replace("              panel: CanvasInventario/Inventario/Panel\n", "");
        // Replace returns the text untouched when nothing matches, so a change in the template's
        // wording, indent or line endings stops the test here instead of passing off an intact
        // template as broken.
        Assert.NotEqual(roomUi, withoutPanel);
        Write("templates/room-ui.yaml", withoutPanel);
        // This text no longer has Nuevo. Finding it below proves that the old room is still the
        // one running.
        Write("scenes/SALA.yaml", Sala);
        Assert.False(Settle());
        // The fault is filed under the template that holds it, not under the room that includes
        // it.
        Assert.Contains(reload.Errors, e => e.File == "templates/room-ui.yaml" && e.Message.Contains("needs 'panel'", StringComparison.Ordinal));
        Assert.NotNull(game.Objects.Find("Nuevo"));

        // mended: the shadowing template goes, the room is the file's again and the panel says nothing
        File.Delete(Path.Combine(dir, "templates", "room-ui.yaml"));
        Write("scenes/SALA.yaml", Sala + "\n  - name: Arreglado\n");
        Assert.True(Settle());
        Assert.Empty(reload.Errors);
        Assert.NotNull(game.Objects.Find("Arreglado"));
        Assert.Null(game.Objects.Find("Nuevo"));
        Assert.True(store.Load("antesDeEditar", false));
        // Two live bars would mean the old room's objects were left behind. Destroyed ones are
        // filtered out because the list may still hold them.
        Assert.Single(game.Objects.All, o => o.name == "CanvasInventario" && !o.IsDestroyed);
        var clear = Pixel(Shot(host), new(15, shot.Height / 8f));
        Assert.False(clear.r > 180 && clear.g < 110, $"no fault panel after the mend, got {clear}");
    }
    /// <summary>
    /// Notes differ from Errors in the test above: the room opens and plays despite them, which
    /// lets the missing reference go on to fail at run time.
    /// </summary>
    [DisplayFact]
    public void With_dev_a_room_entered_shows_what_the_check_finds_and_a_fault_during_play_over_it()
    {
        window.Ensure();
        var (dir, write) = Folder();
        write("scenes/PIEDRA.yaml", """
            scene: PIEDRA
            include: [room-ui]
            objects:
              - name: Piedra
                collider: { box: [2, 2] }
                components:
                  - manejadorPiedra: { puerta: Piedra, clave: "12", llaveSalvado: piedraPrueba }
            """);
        var (setup, host) = Open("--content", dir, "--scene", "PIEDRA", "--dev", "--store", ":memory:");
        using (host)
        {
            var reload = host.Reload!;
            Assert.Contains(reload.Notes, n => n.ToString().StartsWith("scenes/PIEDRA.yaml:7: manejadorPiedra on 'Piedra' needs 'pasaje'", StringComparison.Ordinal));

            // the code entered: the passage it opens a second later is missing
            var piedra = setup.Game.Objects.FindObjectOfType<manejadorPiedra>()!;
            // Matches the clave given in the room, so comprobar accepts it and starts the opening.
            piedra.claveActual = "12";
            piedra.comprobar();
            // 90 frames of a sixtieth make 1.5 seconds, enough to pass the one second delay.
            for (int i = 0; i < 90; i++) host.Frame(1f / 60f);
            var faults = reload.Notes.Where(n => n.Message.Contains("during play", StringComparison.Ordinal)).ToList();
            // Exactly one note is wanted although frames keep running after the fault. The message
            // lists all notes, so a failure shows what was recorded instead.
            Assert.True(faults.Count == 1, string.Join("\n", reload.Notes));
            Assert.StartsWith("NullReferenceException in manejadorPiedra.empezar during play", faults[0].Message);
        }
    }
}
