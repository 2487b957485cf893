/*
 * Runs play scripts through PlayCommand.Run and checks the exit code together with the printed
 * lines. Code 0 means that everything passed, 1 that an expectation or command failed, and
 * CannotRun that the script or the game could not be set up at all. Script writes the text into a
 * temporary folder, Play runs it and splits the output, and Dispose removes the folder. Options
 * borrows scenes and items from PlayFixture, while the content test builds both from files on
 * disk.
 */
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Hosting;

public sealed class PlayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test has its own folder and may reuse a
    /// script name such as typo.play.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("portcullis-play-").FullName;

    /// <summary>
    /// Store files are written here too, so a run must have closed them by now on systems that
    /// refuse to delete open files.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    string Script(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    static PlayOptions Options()
    {
        var g = PlayFixture.NewGame(); // borrow the fixture's scenes and catalogue
        // Only the scene source and the catalogue are taken from g; each run makes its own game
        // from them, so runs do not share game state.
        return new PlayOptions { Scenes = g.Scenes.Source, Catalog = g.Catalog, Seed = 3, Language = "ES" };
    }

    static (int code, string[] lines) Play(string path, PlayOptions options)
    {
        var output = new StringWriter();
        var code = PlayCommand.Run(path, options, output);
        // Trimming removes the carriage return of Windows line ends and dropping empty entries
        // removes the piece after the last newline, so lines[^1] is the final count.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void A_passing_script_exits_zero_and_ends_with_the_count()
    {
        var (code, lines) = Play(Script("ok.play", """
            # a short walk
            start Sala
            tap Boton
            expect field Boton Pulsador.taps 1
            expect scene Sala
            """), Options());
        Assert.Equal(0, code);
        Assert.Equal(["ok ok.play:4: expect field Boton Pulsador.taps 1 (saw 1)", "ok ok.play:5: expect scene Sala (saw Sala)", "2 passed, 0 failed"], lines);

        // the same file against a game the host built itself
        var game = PlayFixture.NewGame();
        var output = new StringWriter();
        Assert.Equal(0, PlayCommand.Run(Path.Combine(dir, "ok.play"), game, output));
        // The caller still holds the game after the run, so its final scene can be read directly.
        Assert.Equal("Sala", game.Scenes.Current);
        Assert.EndsWith("2 passed, 0 failed", output.ToString().Trim());
    }

    [Fact]
    public void A_failure_or_a_command_that_cannot_run_exits_non_zero()
    {
        var (code, lines) = Play(Script("fail.play", "start Sala\nexpect scene Otra\nexpect scene Sala\n"), Options());
        Assert.Equal(1, code);
        Assert.Equal("1 passed, 1 failed", lines[^1]);

        (code, lines) = Play(Script("gone.play", "start Sala\ntap Nadie\n"), Options());
        Assert.Equal(1, code);
        Assert.Equal(["FAIL gone.play:2: tap Nadie: no object 'Nadie'", "0 passed, 1 failed"], lines);
    }

    [Fact]
    public void A_script_that_cannot_be_read_or_a_game_that_cannot_be_built_exits_two()
    {
        var (code, lines) = Play(Script("typo.play", "start Sala\nexpect scne Sala\n"), Options());
        Assert.Equal(PlayCommand.CannotRun, code);
        // The misspelling is found while parsing, so it gives CannotRun and not the 1 of a failed
        // check.
        Assert.Equal("typo.play:2: unknown expectation 'scne' (did you mean 'scene'?)", lines[0]);

        (code, lines) = Play(Path.Combine(dir, "missing.play"), Options());
        Assert.Equal(PlayCommand.CannotRun, code);
        Assert.Contains("cannot read the script", lines[0]);

        var options = new PlayOptions { ContentDirs = { Path.Combine(dir, "no-such-folder") } };
        (code, lines) = Play(Script("content.play", "start Sala\n"), options);
        Assert.Equal(PlayCommand.CannotRun, code);
        // The message must name the missing folder as well as the failure, as the next check
        // shows.
        Assert.Contains("cannot build the game", lines[0]);
        Assert.Contains("no-such-folder", lines[0]);
    }

    [Fact]
    public void Scenes_and_items_come_from_the_content_folders_with_the_games_component_classes()
    {
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "art"));
        File.WriteAllText(Path.Combine(content, "art", "cuerda.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="64"/>""");
        File.WriteAllText(Path.Combine(content, "items.yaml"), """
            - key: cuerda
              sprite: art/cuerda.svg
              nombreES: Cuerda
              nombreEN: Rope
              nombreIT: Corda
              nombreFR: Corde
            """);
        File.WriteAllText(Path.Combine(content, "scenes", "PATIO.yaml"), """
            scene: PATIO
            objects:
              - name: Pozo
                position: [2, 1]
                collider: { box: [2, 2] }
                components:
                  - Pulsador: { etiqueta: pozo }
            """);
        // The assembly lets the YAML name Pulsador resolve to the class in this test project; the
        // etiqueta key then replaces that field's default.
        var options = new PlayOptions { ContentDirs = { content }, ComponentAssemblies = { typeof(Pulsador).Assembly } };
        var (code, lines) = Play(Script("patio.play", """
            start PATIO
            tap Pozo
            expect field Pozo Pulsador.taps 1
            expect field Pozo Pulsador.etiqueta "pozo"
            expect position Pozo 2 1
            """), options);
        Assert.True(code == 0, string.Join("\n", lines));

        (code, lines) = Play(Script("typo.play", "start PATO\n"), options);
        // A scene name is looked up only when start runs, so this typo parses and comes out as a
        // FAIL line.
        Assert.Equal("FAIL typo.play:1: start PATO: no scene 'PATO' (did you mean 'PATIO'?)", lines[0]);

        var game = HeadlessHost.CreateGame(options);
        Assert.Equal("cuerda", game.Catalog.ById(0)!.key);
    }

    [Fact]
    public void A_store_file_keeps_what_one_run_saved_for_the_next()
    {
        var options = Options();
        options.Store = Path.Combine(dir, "progress.db");
        // Each call to Play makes a new game, so the second script can see these values only
        // through progress.db.
        var (code, lines) = Play(Script("save.play", "store-set visto true\nstore-set arregloItems [2, 0]\n"), options);
        Assert.True(code == 0, string.Join("\n", lines));
        (code, lines) = Play(Script("load.play", "expect store visto true\nexpect store arregloItems [2, 0]\n"), options);
        Assert.True(code == 0, string.Join("\n", lines));
        Assert.True(File.Exists(options.Store));
    }

    [Fact]
    public void Options_set_the_device_language_seed_and_store()
    {
        var stores = new List<string>();
        var options = Options();
        options.Store = Path.Combine(dir, "progress.db");
        var opened = new MemoryProgressStore();
        opened.Save("visto", true);
        // This takes the place of opening a file: it records the path and returns a store already
        // holding visto. The script then proves that the store was used, and the recorded list
        // that it was opened once with the given path.
        options.OpenStore = path => { stores.Add(path); return opened; };
        var (code, lines) = Play(Script("opts.play", "start Sala\nexpect store visto true\n"), options);
        Assert.True(code == 0, string.Join("\n", lines));
        Assert.Equal([options.Store], stores);

        var game = HeadlessHost.CreateGame(Options());
        Assert.Equal("ES", game.Device.SystemLanguage);
        // Equal seeds give equal first draws, so this shows both that the seed arrived and that
        // nothing has drawn from the game's source yet.
        Assert.Equal(new RandomSource(3).Range(0, 1000), game.Random.Range(0, 1000));
        // Options leaves Store unset, and the game then keeps its progress in memory.
        Assert.IsType<MemoryProgressStore>(game.Store);
    }
}
