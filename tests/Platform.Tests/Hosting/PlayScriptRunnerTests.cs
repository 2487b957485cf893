/*
 * Runs short inline scripts against a real game and checks both the report and the state the game
 * is left in. A test usually takes a game from Sala and hands it to Passes, when the whole script
 * must succeed, or to Run, when failures are expected and their wording is checked. Scenes,
 * components and helpers such as Part and Bar come from PlayFixture. Successive scripts on one
 * game continue from the state the last one left, while the line numbers in the messages start
 * again at 1.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Platform.Tests.Hosting.PlayFixture;

namespace Portcullis.Platform.Tests.Hosting;

/// <summary>
/// In the reports, Passed counts expectations that held, while Failed counts expectations that did
/// not hold and commands that could not be carried out. A command that works adds to neither, so a
/// script of one tap and one true expectation gives (1, 0).
/// </summary>
public class PlayScriptRunnerTests
{
    /// <summary>
    /// Gives the test its own game with the scene loaded and no frame run yet, which is why the
    /// frame and clock checks below can count from zero.
    /// </summary>
    static Game Sala()
    {
        var g = NewGame();
        g.LoadScene("Sala");
        return g;
    }

    /// <summary>
    /// Drops the success flag, because callers expect failures and read the counts and messages
    /// from the report.
    /// </summary>
    static PlayReport Run(Game g, string text)
    {
        PlayScriptRunner.RunText(g, text, out var report);
        return report;
    }

    /// <summary>
    /// Uses the report's output as the assertion message, so a broken test shows which script line
    /// failed. A script without expectations still passes when its commands can be carried out.
    /// </summary>
    static void Passes(Game g, string text)
    {
        var ok = PlayScriptRunner.RunText(g, text, out var report);
        Assert.True(ok, report.Output);
    }

    /// <summary>
    /// Drops empty lines and trims the rest, so index 0 is the first step and ^1 is the summary.
    /// </summary>
    static string[] Lines(PlayReport r) => r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void A_tap_reaches_a_world_objects_tap_hook_and_a_UI_buttons_click()
    {
        // Boton is an object in the world and Aceptar sits under a Canvas, so the same command is
        // shown to reach both kinds of target.
        var g = Sala();
        Passes(g, """
            tap Boton
            tap Canvas/Aceptar
            expect field Boton Pulsador.taps 1
            expect field Boton Pulsador.releases 1
            expect field Canvas/Aceptar ContadorDeToques.clicks 1
            """);
        // A neighbour with the same component must stay untouched, which shows that the tap lands
        // on its target alone.
        Assert.Equal(0, Part<Pulsador>(g, "Pieza").taps);

        // at another screen size the same names still land on the same things
        Passes(g, """
            screen 1280 720
            tap Boton
            tap Canvas/Aceptar
            expect field Boton Pulsador.taps 2
            expect field Canvas/Aceptar ContadorDeToques.clicks 2
            """);
        // The second script expects 2 because the counters carry on from the first one.
        Assert.Equal(new Vector2(1280, 720), g.ScreenSize);
    }

    [Fact]
    public void Hold_releases_the_given_seconds_after_the_press()
    {
        var g = Sala();
        Passes(g, "hold Boton 1.5");
        var p = Part<Pulsador>(g, "Boton");
        Assert.Equal(1, p.taps);
        // 1.5 seconds at 60 frames a second is 90 frames from press to release, compared to three
        // decimals because the times are floats.
        Assert.Equal(1.5f, p.releasedAt - p.tappedAt, 3);
        // The press is frame 0 and the release frame 90, which leaves frames 1 to 89 as drags.
        Assert.Equal(89, p.drags); // frames held after the press frame, before the release frame
    }

    [Fact]
    public void Drag_carries_the_pointer_to_the_target_over_the_given_time()
    {
        var g = Sala();
        // Read before the script runs, since the clock has no separate count for one command.
        long before = g.Clock.FrameCount;
        Passes(g, """
            drag Pieza to Hueco 0.25
            expect position Pieza 4 2
            """);
        var p = Part<Pulsador>(g, "Pieza");
        // 0.25 seconds is 15 frames of movement, so one press, 15 drags and one release. Read this
        // before the second drag, which adds to the same counters.
        Assert.Equal((1, 15, 1), (p.taps, p.drags, p.releases));
        // The expectation in the script runs no frame of its own; otherwise this would be more
        // than 17.
        Assert.Equal(17, g.Clock.FrameCount - before); // press, 15 moves, release

        // the default is half a second
        before = g.Clock.FrameCount;
        Passes(g, "drag Pieza to Boton\nexpect position Pieza 0 0");
        // 0.5 seconds is 30 moves, and the press and release make 32. The piece starts from Hueco
        // this time, so the length of the path does not change the frame count.
        Assert.Equal(32, g.Clock.FrameCount - before);
    }

    [Fact]
    public void Wait_and_frames_advance_whole_frames_of_a_sixtieth_of_a_second()
    {
        var g = Sala();
        var p = Part<Pulsador>(g, "Boton");
        Passes(g, "wait 0.5");
        // 0.5 × 60 = 30 frames, counted by the component itself from a scene that has not been
        // stepped yet.
        Assert.Equal(30, p.frames);
        Passes(g, "frames 7\nwait 0");
        // 30 + 7 = 37, so "wait 0" runs no frame at all.
        Assert.Equal(37, p.frames);
        Passes(g, "wait 0.1");
        // 0.1 × 60 = 6 more frames. A rounding slip in the conversion would show here as 42 or 44.
        Assert.Equal(43, p.frames);
        Passes(g, "wait 0.001"); // shorter than a frame: one frame, as waits in sequences
        Assert.Equal(44, p.frames);
        // The clock must agree with the component's count: 44 frames of a sixtieth each.
        Assert.Equal(44 / 60.0, g.Clock.Now, 6);
    }

    [Fact]
    public void Transform_and_colour_expectations_pass_within_tolerance_and_fail_saying_what_they_saw()
    {
        var g = Sala();
        // An extra last number is the tolerance; position, scale and colour use 0.01 without it.
        // That is why 1.6 matches 1.5 on the second line, with 0.2, but not on the eighth. Angles
        // compare around the circle, so 10, -350 and 370 are the same turn.
        var r = Run(g, """
            expect position Cuadro 1.5 -2
            expect position Cuadro 1.6 -2 0.2
            expect rotation Cuadro 10
            expect rotation Cuadro -350
            expect rotation Cuadro 370
            expect scale Cuadro 2 3
            expect color Cuadro 1 0.5 0.5 0.5
            expect position Cuadro 1.6 -2
            expect rotation Cuadro 12 1
            expect scale Cuadro 2 2
            expect color Cuadro 1 1 1 1
            expect color Canvas/Aceptar 1 1 1 1
            """);
        Assert.Equal((8, 4), (r.Passed, r.Failed));
        // A failure gives the wanted value, the tolerance used and the value seen, so it can be
        // understood without running the script again.
        Assert.Equal(
        [
            "FAIL inline.play:8: expected Cuadro at (1.6, -2) ±0.01, saw (1.5, -2)",
            "FAIL inline.play:9: expected Cuadro turned 12° ±1, saw 10°",
            "FAIL inline.play:10: expected Cuadro scaled (2, 2) ±0.01, saw (2, 3)",
            "FAIL inline.play:11: expected Cuadro coloured (1, 1, 1, 1) ±0.01, saw (1, 0.5, 0.5, 0.5)",
        ], r.Failures);
        // Passing steps are written to the output too, with the value seen.
        Assert.Equal("ok inline.play:1: expect position Cuadro 1.5 -2 (saw (1.5, -2))", Lines(r)[0]);
        Assert.Equal("8 passed, 4 failed", Lines(r)[^1]);
        // Four failures still give 1: the exit code is a flag and not a count.
        Assert.Equal(1, r.ExitCode);
    }

    [Fact]
    public void Active_collider_renderer_and_sprite_read_the_objects_state()
    {
        var g = Sala();
        // Switched off from code so that "collider false" is tested on a collider that exists; a
        // missing one is a different case, seen at Hueco below.
        g.Objects.Find("Boton")!.GetComponent<BoxCollider>()!.enabled = false;
        // Oculto is inactive and still found, so expectations can look at objects a player could
        // not tap. A sprite path matches with or without its extension, and "none" stands for no
        // sprite.
        var r = Run(g, """
            expect active Oculto false
            expect active Boton true
            expect collider Boton false
            expect collider Pieza true
            expect renderer Cuadro true
            expect sprite Cuadro art/e01/cuadro.svg
            expect sprite Cuadro art/e01/cuadro
            expect sprite Canvas/Aceptar none
            expect active Oculto true
            expect collider Hueco true
            expect sprite Cuadro art/e01/otro.svg
            """);
        Assert.Equal((8, 3), (r.Passed, r.Failed));
        Assert.Equal("FAIL inline.play:9: expected Oculto active true, saw false", r.Failures[0]);
        // With no collider there is neither true nor false to compare, so the step fails with the
        // reason instead of counting as false.
        Assert.Equal("FAIL inline.play:10: expect collider Hueco true: 'Hueco' has no collider", r.Failures[1]);
        Assert.Equal("FAIL inline.play:11: expected Cuadro showing art/e01/otro.svg, saw art/e01/cuadro.svg", r.Failures[2]);
    }

    [Fact]
    public void Store_values_are_written_and_compared_by_type()
    {
        var g = Sala();
        // The type is part of the comparison: the stored true does not equal 1. Lists compare in
        // order, so [2, 2, 0] fails against [2, 0, 2] although the numbers are the same, and a key
        // that is absent is not treated as false.
        var r = Run(g, """
            store-set abierto true
            store-set volumen 0.35
            store-set escenaActual "E02SALA"
            store-set arregloItems [2, 0, 2]
            expect store abierto true
            expect store volumen 0.35
            expect store escenaActual "E02SALA"
            expect store arregloItems [2, 0, 2]
            expect missing visto
            expect store abierto 1
            expect store arregloItems [2, 2, 0]
            expect store visto true
            expect missing abierto
            """);
        // Reading back through the typed loaders shows that each value was stored as its own type
        // and not as the script's text.
        Assert.True(g.Store.LoadBool("abierto"));
        Assert.Equal(0.35f, g.Store.LoadFloat("volumen"));
        Assert.Equal("E02SALA", g.Store.LoadString("escenaActual"));
        Assert.Equal(new[] { 2, 0, 2 }, g.Store.LoadIntList("arregloItems"));
        Assert.Equal((5, 4), (r.Passed, r.Failed));
        Assert.Equal(
        [
            "FAIL inline.play:10: expected abierto = 1, saw true (bool)",
            "FAIL inline.play:11: expected arregloItems = [2, 2, 0], saw [2, 0, 2] (list)",
            "FAIL inline.play:12: expected visto = true, saw no key visto",
            "FAIL inline.play:13: expected no key abierto, saw abierto = true",
        ], r.Failures);
    }

    [Fact]
    public void Playing_sees_the_main_clip_and_one_shots_until_they_end()
    {
        var g = Sala();
        // The tap starts two clips. After 1.2 seconds sfx/eco still sounds while sfx/campana has
        // ended, and after one more second both are over. Changing the clips' lengths in the
        // fixture moves these limits.
        var r = Run(g, """
            tap Campana
            expect playing Campana
            expect playing Campana sfx/campana
            expect playing Campana sfx/eco
            wait 1.2
            expect playing Campana sfx/eco
            expect playing Campana sfx/campana
            wait 1
            expect playing Campana
            expect playing Boton
            """);
        Assert.Equal((4, 3), (r.Passed, r.Failed));
        Assert.Equal("FAIL inline.play:7: expected Campana playing sfx/campana, saw playing sfx/eco", r.Failures[0]);
        // Once nothing sounds, the message still names the clip started last, which tells a sound
        // that ended from one that never began.
        Assert.Equal("FAIL inline.play:9: expected Campana playing, saw nothing playing (last started: sfx/eco)", r.Failures[1]);
        Assert.Equal("FAIL inline.play:10: expect playing Boton: 'Boton' has no audio source", r.Failures[2]);
    }

    [Fact]
    public void Field_reads_public_fields_and_properties_by_name_and_compares_by_their_type()
    {
        var g = Sala();
        // The field's own type decides how the argument is read. Vectors and colours are written
        // as lists, an object reference is matched by its name and an empty one by "none", and
        // text matches with or without quotes. Dots go on into the value, as in objetivo.name. The
        // last five lines fail: a wrong number, a number for a bool, an unknown field, an unknown
        // component, and a path that runs into a reference that is none.
        var r = Run(g, """
            expect field Cuadro Muestra.entero 3
            expect field Cuadro Muestra.real 0.25
            expect field Cuadro Muestra.marcado true
            expect field Cuadro Muestra.llaveSalvado "cajonAbierto"
            expect field Cuadro Muestra.llaveSalvado cajonAbierto
            expect field Cuadro Muestra.destino [1, 2, 0]
            expect field Cuadro Muestra.tinte [1, 0, 0, 1]
            expect field Cuadro Muestra.objetivo Hueco
            expect field Cuadro Muestra.vacio none
            expect field Cuadro Muestra.itemNecesario mapa
            expect field Cuadro Muestra.estado Abierto
            expect field Cuadro Muestra.orden [2, 0, 1]
            expect field Cuadro Muestra.Doble 6
            expect field Cuadro Muestra.objetivo.name "Hueco"
            expect field Cuadro SpriteRenderer.sortingOrder 0
            expect field Cuadro Muestra.codigo "4711"
            expect field Cuadro Muestra.entero 4
            expect field Cuadro Muestra.marcado 1
            expect field Cuadro Muestra.enteros 3
            expect field Cuadro Muestro.entero 3
            expect field Cuadro Muestra.otra.entero 3
            """);
        Assert.Equal((16, 5), (r.Passed, r.Failed));
        Assert.Equal(
        [
            "FAIL inline.play:17: expected Cuadro Muestra.entero = 4, saw 3",
            "FAIL inline.play:18: expected Cuadro Muestra.marcado = 1, saw true",
            "FAIL inline.play:19: expect field Cuadro Muestra.enteros 3: Muestra has no public field or property 'enteros' (did you mean 'entero'?)",
            "FAIL inline.play:20: expect field Cuadro Muestro.entero 3: 'Cuadro' has no component Muestro (did you mean 'Muestra'?) (it has SpriteRenderer, Muestra)",
            "FAIL inline.play:21: expect field Cuadro Muestra.otra.entero 3: Muestra.otra is none",
        ], r.Failures);
    }

    [Fact]
    public void An_unknown_object_is_a_failure_that_names_it_and_the_run_goes_on()
    {
        var g = Sala();
        var r = Run(g, """
            tap Fantasma
            expect active Botn true
            tap Boton
            expect field Boton Pulsador.taps 1
            """);
        Assert.Equal((1, 2), (r.Passed, r.Failed));
        // These two are also part of Failed: CouldNotRun marks the failures where the step had no
        // object to work on, apart from expectations that saw a wrong value.
        Assert.Equal(2, r.CouldNotRun);
        Assert.Equal("FAIL inline.play:1: tap Fantasma: no object 'Fantasma'", r.Failures[0]);
        // A near miss gets a suggestion, Botn to Boton, while Fantasma resembles nothing in the
        // scene and gets none.
        Assert.Equal("FAIL inline.play:2: expect active Botn true: no object 'Botn' (did you mean 'Boton'?)", r.Failures[1]);
        Assert.Equal("1 passed, 2 failed", Lines(r)[^1]);
        Assert.False(r.Success);
    }

    [Fact]
    public void Objects_a_player_cannot_reach_are_not_tapped()
    {
        var g = Sala();
        // Three refusals for two reasons: Oculto is inactive and Lejos lies outside the screen. A
        // drag needs both its ends within reach, so a good start does not help the third line.
        var r = Run(g, "tap Oculto\ntap Lejos\ndrag Pieza to Lejos\nexpect position Pieza -4 0");
        Assert.Equal((1, 3), (r.Passed, r.Failed));
        Assert.Equal("FAIL inline.play:1: tap Oculto: 'Oculto' is inactive: a player cannot reach it", r.Failures[0]);
        // The message goes on with screen coordinates, which are left out of the comparison.
        Assert.StartsWith("FAIL inline.play:2: tap Lejos: 'Lejos' is off screen at (", r.Failures[1]);
        // No tap means the drag was refused before the press, so the piece was neither touched nor
        // moved from (-4, 0).
        Assert.Equal(0, Part<Pulsador>(g, "Pieza").taps);
    }

    [Fact]
    public void An_exception_in_game_code_is_reported_with_its_line_and_the_pointer_is_lifted_for_the_next_command()
    {
        var g = Sala();
        var r = Run(g, """
            wait 0.1
            tap Roto
            tap Boton
            expect field Boton Pulsador.taps 1
            """);
        Assert.Equal((1, 1), (r.Passed, r.Failed));
        // Names the script line, the exception type, its message and the game method that threw.
        Assert.Equal("FAIL inline.play:2: tap Roto: game code threw InvalidOperationException: the lever snapped (in Pulsador.OnTap)", r.Failures[0]);
        Assert.False(g.Input.PointerHeld);
    }

    [Fact]
    public void Select_opens_a_closed_bar_waits_for_it_and_taps_the_items_slot()
    {
        var g = Sala();
        var bar = Bar(g);
        // Items go straight into the bar without being picked up in play. Their order is the order
        // that "expect inventory" compares.
        bar.carried.AddRange([g.Catalog["llave"]!, g.Catalog["mapa"]!]);
        Passes(g, """
            expect inventory llave mapa
            expect selected none
            select mapa
            expect selected mapa
            select llave
            expect selected llave
            """);
        // The script never opened the bar itself, so select must have done it.
        Assert.True(bar.IsOpen);

        // vela is a known item that is not carried, while velas is not in the catalogue; the two
        // mistakes get different messages. The third line has the right items in the wrong order.
        var r = Run(g, """
            select vela
            select velas
            expect inventory mapa llave
            expect selected mapa
            """);
        // The last failure reports llave, which shows that the two refused selects left the
        // earlier choice alone.
        Assert.Equal((0, 4), (r.Passed, r.Failed));
        Assert.Equal(
        [
            "FAIL inline.play:1: select vela: 'vela' is not in the bar (it holds llave mapa)",
            "FAIL inline.play:2: select velas: no item 'velas' in the catalogue (did you mean 'vela'?)",
            "FAIL inline.play:3: expected inventory [mapa, llave], saw [llave, mapa]",
            "FAIL inline.play:4: expected selected mapa, saw llave",
        ], r.Failures);
    }

    [Fact]
    public void Select_scrolls_a_slot_into_view_but_a_tap_does_not_reach_what_is_scrolled_away()
    {
        var g = Sala();
        // Carries the whole item list, so the strip becomes longer than its view and some slots
        // are always scrolled away.
        Bar(g).carried.AddRange(ItemKeys.Select(k => g.Catalog[k]!));
        // Select moves the strip when it has to and tap does not. With llave in view, Hueco4 is
        // out of reach; after moneda is selected, Hueco0 is. The final expectation shows that the
        // refused tap did not change the selection.
        var r = Run(g, """
            select llave
            tap Inventario/Panel/Vista/Tira/Hueco4
            select moneda
            expect selected moneda
            tap Inventario/Panel/Vista/Tira/Hueco0
            expect selected moneda
            """);
        Assert.Equal((2, 2), (r.Passed, r.Failed));
        Assert.Equal(
        [
            "FAIL inline.play:2: tap Inventario/Panel/Vista/Tira/Hueco4: 'Inventario/Panel/Vista/Tira/Hueco4' is scrolled out of view of 'Inventario/Panel/Vista'",
            "FAIL inline.play:5: tap Inventario/Panel/Vista/Tira/Hueco0: 'Inventario/Panel/Vista/Tira/Hueco0' is scrolled out of view of 'Inventario/Panel/Vista'",
        ], r.Failures);
        // Above 0 means the strip really moved from its starting end, so moneda was reached by
        // scrolling.
        Assert.True(g.Objects.Find("Inventario/Panel/Vista")!.GetComponent<ScrollView>()!.horizontalNormalizedPosition > 0);

        // a hidden bar takes no taps: select says so instead of tapping through it
        Bar(g).gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        r = Run(g, "select llave\nexpect selected moneda");
        // Single also proves that the second line passed: moneda stays selected when the select is
        // refused.
        Assert.Equal("FAIL inline.play:1: select llave: the slot of 'llave' does not take the tap (nothing there takes taps)", r.Failures.Single());
    }

    [Fact]
    public void Message_reads_the_notification_panel()
    {
        var g = Sala();
        // The text stays until it has been shown long enough: it is there right after the tap and
        // gone after three more seconds. "none" matches when no message is showing, and quoted
        // text must match in full.
        var r = Run(g, """
            expect message none
            tap Puerta
            expect message "Cerrado con llave."
            expect message "Abierto."
            wait 3
            expect message none
            """);
        Assert.Equal((3, 1), (r.Passed, r.Failed));
        Assert.Equal("FAIL inline.play:4: expected message \"Abierto.\", saw \"Cerrado con llave.\"", r.Failures[0]);
    }

    [Fact]
    public void Start_keeps_the_store_and_kept_alive_objects_and_reset_makes_a_new_installation()
    {
        // Starts without a scene, so that the first "start" has to choose one itself; without a
        // name it loads INICIO.
        var g = NewGame();
        Passes(g, """
            start
            expect scene INICIO
            store-set visto true
            start Sala
            expect scene Sala
            expect store visto true
            """);
        var bar = Bar(g);
        // Put in while Sala is loaded and then looked for in Otra, to show that the bar and its
        // contents outlive a change of scene.
        bar.carried.Add(g.Catalog["vela"]!);
        Passes(g, """
            start Otra
            expect inventory vela
            expect active Inventario true
            expect active Boton2 true
            start Sala
            expect inventory vela
            """);
        // The very same object, so coming back to Sala neither replaced the bar nor added a second
        // one.
        Assert.Same(bar, Bar(g));

        // These three are changed by hand so that the reset has something to undo; values already
        // at their defaults would prove nothing.
        g.RunState<Remembered>().Value = "kept";
        g.Language = "IT";
        g.Frost.Intensity = 0.5f;
        Passes(g, """
            reset
            expect missing visto
            expect frost 0
            """);
        // Uses the reference taken earlier, since after the reset the bar can no longer be found
        // by name. It is cleared once and then destroyed.
        Assert.Equal(1, bar.clears);
        Assert.True(bar.gameObject.IsDestroyed);
        Assert.Null(g.Objects.FindIncludingInactive("Inventario"));
        // The run state is a fresh object with its initial value, and the language is back at EN.
        Assert.Equal(("", "EN"), (g.RunState<Remembered>().Value, g.Language));

        // A start that fails does not abort the script. Sala is still the current scene after the
        // unknown name, which gives the single pass checked below.
        var r = Run(g, "start Nowhere\nexpect scene Sala\nstart Rota");
        Assert.Equal("FAIL inline.play:1: start Nowhere: no scene 'Nowhere'", r.Failures[0]);
        // The scene exists but its data is wrong, so the message passes on the loader's own file
        // and line.
        Assert.StartsWith("FAIL inline.play:3: start Rota: loading 'Rota' failed: InvalidDataException: Rota.yaml:4: component 'Cajon' has no field 'llaveSalvad'", r.Failures[1]);
        Assert.Equal(1, r.Passed);
    }

    [Fact]
    public void Keys_touches_seed_camera_and_frost()
    {
        var g = Sala();
        g.Frost.Intensity = 0.25f;
        // Both fingers are down together before the two frames run, which is what makes maxTouches
        // 2. "expect frost 0.3 0.1" holds because 0.25 is within 0.1. Keep seed as the last line,
        // because the random check below needs an unused sequence.
        Passes(g, """
            key Escape
            touch 1 down Boton
            touch 2 down Pieza
            frames 2
            touch 1 up
            touch 2 up
            expect camera-size 8.53
            expect frost 0.25
            expect frost 0.3 0.1
            seed 99
            """);
        var p = Part<Pulsador>(g, "Boton");
        Assert.True(p.atras);
        Assert.Equal(2, p.maxTouches);
        Assert.Equal(0, p.taps); // extra fingers are touches, not pointer taps
        Assert.All(g.Input.Touches, t => Assert.Equal(TouchPhase.Ended, t.phase)); // lifted this frame
        // Equal first draws from the game and from a new source with seed 99. A draw made by the
        // game in between would shift the sequence and break this.
        Assert.Equal(new RandomSource(99).Range(0, 1000), g.Random.Range(0, 1000));

        // A finger can be lifted only while it is down, so finger 3, which was never put down, is
        // a failure and not a silent no-op.
        var r = Run(g, "touch 3 up\nexpect camera-size 5\nexpect frost 1");
        Assert.Equal(
        [
            "FAIL inline.play:1: touch 3 up: finger 3 is not down",
            "FAIL inline.play:2: expected camera size 5 ±0.01, saw 8.53",
            "FAIL inline.play:3: expected frost 1 ±0.01, saw 0.25",
        ], r.Failures);
    }

    [Fact]
    public void Languages_go_to_the_device_and_through_the_games_hooks()
    {
        var g = Sala();
        var other = Sala();
        // "language" sets what the device reports and "set-language" what the game uses. ES
        // followed by IT leaves both values in place, so the two cannot be the same setting.
        var r = Run(g, "language ES\nset-language IT\nexpect language IT\nexpect language FR");
        Assert.Equal("ES", g.Device.SystemLanguage);
        Assert.Equal("IT", g.Language);
        Assert.Equal("EN", other.Language);   // one game's choice is not another's
        Assert.Equal((1, 1), (r.Passed, r.Failed));
        Assert.Equal("FAIL inline.play:4: expected language FR, saw IT", r.Failures[0]);
    }

    /// <summary>
    /// State kept through RunState. The reset test changes Value and expects the initial one
    /// afterwards.
    /// </summary>
    sealed class Remembered
    {
        public string Value = "";
    }

    /// <summary>
    /// Stands between the runner and the game: the runner asks for frames and screenshots, and this
    /// counts or records them. It lets a test see how many frames a script used and stop it at a
    /// chosen one.
    /// </summary>
    sealed class RecordingDriver : IFrameDriver
    {
        public int frames;
        /// <summary>
        /// The default is a count no test reaches, so a driver stops the run only when a test sets
        /// a limit.
        /// </summary>
        public int stopAfter = int.MaxValue;
        public readonly List<string> shots = new();
        /// <summary>
        /// The driver must step the game itself. Without that call the frames would be counted but
        /// the game would stand still.
        /// </summary>
        public void Frame(Game game, float dt) { frames++; game.Step(dt); }
        /// <summary>
        /// Records the path and writes no file, so the test leaves nothing on disk.
        /// </summary>
        public void Screenshot(Game game, string path) => shots.Add(path);
        public bool StopRequested => frames >= stopAfter;
    }

    [Fact]
    public void Frames_and_screenshots_go_through_the_driver_which_can_stop_the_run()
    {
        var g = Sala();
        var driver = new RecordingDriver();
        Assert.True(PlayScriptRunner.RunText(g, "tap Boton\nscreenshot out/sala.png\nwait 0.5", out _, driver));
        // Two frames for the tap and 30 for half a second; the screenshot uses none.
        Assert.Equal(32, driver.frames);
        Assert.Equal(["out/sala.png"], driver.shots);

        // Ten frames fall inside the 60 of "wait 1", so the stop comes in the middle of a command.
        driver = new RecordingDriver { stopAfter = 10 };
        Assert.False(PlayScriptRunner.RunText(g, "wait 1\nexpect scene Sala", out var report, driver));
        Assert.True(report.Aborted);
        Assert.Contains("stopped at inline.play:1", report.Output);
        Assert.Equal(0, report.Passed);
    }

    [Fact]
    public void A_script_that_cannot_be_read_runs_nothing()
    {
        var g = Sala();
        Assert.False(PlayScriptRunner.RunText(g, "tap Boton\ntapp Boton", out var report));
        Assert.Equal(0, Part<Pulsador>(g, "Boton").taps);
        // A reading error is printed without the FAIL prefix that steps get, but it counts as one
        // failure in the summary.
        Assert.Equal(["inline.play:2: unknown command 'tapp' (did you mean 'tap'?)", "0 passed, 1 failed"], Lines(report));
        Assert.NotEqual(0, report.ExitCode);
    }

    [Fact]
    public void The_device_command_says_how_the_player_points_and_refuses_anything_but_mouse_or_touch()
    {
        var g = Sala();
        Assert.True(g.Device.Mouse);   // the desktop's own pointer
        // Goes to touch and back again, so that both words are seen to change the value and not
        // only to be accepted.
        Assert.True(PlayScriptRunner.RunText(g, "device touch", out _));
        Assert.False(g.Device.Mouse);
        Assert.True(PlayScriptRunner.RunText(g, "device mouse", out _));
        Assert.True(g.Device.Mouse);
        Assert.False(PlayScriptRunner.RunText(g, "device pen", out var report));
        Assert.Contains("device 'pen': mouse or touch", report.Output);
        // The refused word leaves the earlier setting as it was.
        Assert.True(g.Device.Mouse);
    }
}
