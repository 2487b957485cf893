/*
 * Checks the cistern pool, the barrel spout and the wine pool by playing scenes written as text.
 * Each test builds a game with Fixtura.Nuevo, writes any saved keys before the scene starts, plays
 * a script with Fixtura.Jugar and then asserts on components the script cannot reach. The rooms
 * are linked by stored keys: grifoColocado, written at the spout, is what lets the wine pool
 * appear. Waits add up from the start of the scene or the last tap, so changing one shifts every
 * later check in that test.
 */
using Portcullis.Game.Tests.Puzzles.Sequence2;
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Scenery;

public class AguaGrifoVinoTests
{
    // The cistern's pool, wired as the room builder will: four jets, the water body with its drain
    // sound, the surface, the sceptre under the water with its tap target off, the two signs.
    const string Cisterna = """
        scene: CISTERNA
        include: [room-ui]
        objects:
          - name: Estanque
            audio: { clip: sfx/water-pour, loop: true }
            components:
              - animarAgua:
                  llaveSalvadoIzquierda: compuertaIzquierda
                  llaveSalvadoDerecha: calderaAbierta
                  llaveAnimado: cisternaVaciada
                  particulaAguaIA: ChorroIA
                  particulaAguaIB: ChorroIB
                  particulaAguaDA: ChorroDA
                  particulaAguaDB: ChorroDB
                  agua: Agua
                  aguaArriba: AguaArriba
                  llave: Cetro
                  mensaje: Cartel
                  mensajeB: CartelB
          - name: ChorroIA
            position: [-6, 2]
            particles: { playOnStart: false }
          - name: ChorroIB
            position: [-5, 2]
            particles: { playOnStart: false }
          - name: ChorroDA
            position: [5, 2]
            particles: { playOnStart: false }
          - name: ChorroDB
            position: [6, 2]
            particles: { playOnStart: false }
          - name: Agua
            position: [0, -1]
            sprite: { image: art/items/bote.svg, order: 3 }
            audio: { clip: sfx/water-drip }
          - name: AguaArriba
            position: [0, 0]
            sprite: { image: art/items/bote.svg, order: 4 }
          - name: Cetro
            position: [0, -5]
            sprite: { image: art/items/cetro-primavera.svg, order: 2 }
            collider: { box: [1, 1], enabled: false }
            components:
              - tomarItem: { item: cetroPrimavera, llaveSalvado: cetroPrimaveraTomado }
          - name: Cartel
          - name: CartelB
            active: false
          # the sluice board and the boiler write the two side keys in the castle
          - name: OtrasSalas
            components:
              - EscritorDePrueba: { llaves: [compuertaIzquierda, calderaAbierta] }
        """;

    // The great barrel's spout with its item use, and the deep cellar's pool of wine it leads to.
    const string Bodega = """
        scene: BODEGA
        include: [room-ui]
        objects:
          - name: Arranque
            components:
              - MostrarBarraDePrueba: {}
          - name: Pico
            position: [0, 0]
            sprite: { image: art/items/grifo.svg, order: 5 }
            collider: { box: [1, 1] }
            components:
              - ColocarItem: { itemNecesario: grifo, llaveSalvado: grifoColocado, animado: true, mensajeResueltoES: "Encaja en el caño.", mensajeResueltoEN: "It fits the spout.", mensajeResueltoIT: "Entra nel beccuccio.", mensajeResueltoFR: "Il entre dans le bec." }
              - animarPico: { llaveSalvado: grifoColocado, pico: Pico, grifo: Grifo, manivela: Manija, vino: Vino, chorro: Chorro }
          - name: Grifo
            active: false
            sprite: { image: art/items/grifo.svg, order: 6 }
          - name: Manija
            active: false
            sprite: { image: art/items/manivela-torre.svg, order: 7 }
            animator:
              animar:
                keys:
                  - { time: 0 }
                  - { time: 0.5, rotation: 90 }
          - name: Vino
            active: false
            audio: { clip: sfx/wine-pour }
          - name: Chorro
            position: [0, -1]
          - name: GrifoDeLaMaleta
            position: [8, 5]
            sprite: { image: art/items/grifo.svg, order: 6 }
            collider: { box: [1, 1] }
            components:
              - tomarItem: { item: grifo, llaveSalvado: grifoTomado }
        """;

    /// <summary>
    /// Its scene name is where the spout leads, so tests that follow the wine must load it along
    /// with Bodega. Only grifoColocado is set here; the vinoAnimado key the tests look for comes
    /// from the component itself. The explicit white material gives the fade a known starting
    /// colour.
    /// </summary>
    const string BodegaProfunda = """
        scene: E409BODEGAP
        include: [room-ui]
        objects:
          - name: CharcoVino
            position: [2, -3]
            sprite: { image: art/items/resina-roja.svg, order: 2, material: [1, 1, 1, 1] }
            audio: { clip: sfx/wine-pour }
            components:
              - animarVino: { llaveSalvado: grifoColocado }
        """;

    [Fact]
    public void The_fixture_rooms_are_wired_as_the_content_check_expects()
    {
        // The errors are joined into the assertion message, so a failure lists each wiring problem
        // and not just that there was one.
        var errores = Fixtura.Revisar(Cisterna, Bodega, BodegaProfunda);
        Assert.True(errores.Count == 0, string.Join("\n", errores));
    }

    /// <summary>
    /// Written as Platform.Game because a bare Game means the enclosing Portcullis.Game namespace
    /// here.
    /// </summary>
    static bool Chorro(Platform.Game juego, string nombre) => juego.De<ParticleEffect>(nombre).IsPlaying;

    /// <summary>
    /// A null leaves the key unwritten, which is a different case from a stored false. Take the
    /// second row, true and null: the left jets run, the pool's sound plays, AguaArriba and Cartel
    /// give way to CartelB, and the water stays where it is. Both sides true is left out because
    /// that drains the pool and has its own test.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData(true, null, true, false)]
    [InlineData(null, true, false, true)]
    [InlineData(true, false, true, false)]
    public void A_pool_with_one_side_open_or_none_runs_its_jets_but_does_not_drain(bool? izquierda, bool? derecha, bool chorrosI, bool chorrosD)
    {
        var juego = Fixtura.Nuevo(Cisterna);
        // The pattern skips null, so no key is stored for it. Writing comes before the start so
        // that the component finds the values when the scene begins.
        if (izquierda is { } i) juego.Store.Save("compuertaIzquierda", i);
        if (derecha is { } d) juego.Store.Save("calderaAbierta", d);
        Fixtura.Jugar(juego, "start CISTERNA");
        bool algunLado = chorrosI || chorrosD;
        // Equal alone would accept one stray jet when none should run, since the pair is then not
        // both playing; the following False closes that gap.
        Assert.Equal(chorrosI, Chorro(juego, "ChorroIA") && Chorro(juego, "ChorroIB"));
        Assert.False(!chorrosI && (Chorro(juego, "ChorroIA") || Chorro(juego, "ChorroIB")));
        Assert.Equal(chorrosD, Chorro(juego, "ChorroDA") && Chorro(juego, "ChorroDB"));
        Assert.False(!chorrosD && (Chorro(juego, "ChorroDA") || Chorro(juego, "ChorroDB")));
        Assert.Equal(algunLado, juego.De<AudioSource>("Estanque").isPlaying);
        Assert.Equal(!algunLado, juego.Obj("AguaArriba").activeSelf);
        Assert.Equal(!algunLado, juego.Obj("Cartel").activeSelf);
        Assert.Equal(algunLado, juego.Obj("CartelB").activeSelf);
        // Longer than the 7.1 s by which a full drain has finished in the both-sides test, so a
        // drain started by mistake would show in the position below.
        juego.Esperar(8f);
        Assert.Equal(-1f, juego.Obj("Agua").transform.Position.Y);
        Assert.False(juego.De<BoxCollider>("Cetro").enabled);
        Assert.False(juego.De<AudioSource>("Agua").isPlaying);
        Assert.False(juego.Store.Has("cisternaVaciada"));
    }

    [Fact]
    public void A_side_key_never_written_leaves_the_scene_value_and_a_written_one_overrides_it()
    {
        // The new lines carry ten spaces to match their sibling fields once the raw string has
        // lost its own margin. If the replaced text were renamed in Cisterna nothing would be
        // inserted, and the ChorroIA check would fail.
        var escena = Cisterna.Replace("llaveAnimado: cisternaVaciada", "llaveAnimado: cisternaVaciada\n          izquierdaActivada: true\n          derechaActivada: true", StringComparison.Ordinal);
        var juego = Fixtura.Nuevo(escena);
        // Only the right key is written. The left side therefore keeps the scene's true and the
        // right side's true is overridden by false, leaving one side open and no drain.
        juego.Store.Save("calderaAbierta", false);
        Fixtura.Jugar(juego, "start CISTERNA");
        Assert.True(Chorro(juego, "ChorroIA"));
        Assert.False(Chorro(juego, "ChorroDA"));
        Assert.False(juego.Store.Has("cisternaVaciada"));
    }

    [Fact]
    public void Both_sides_open_drain_the_pool_once_and_free_what_lay_under_the_water()
    {
        var juego = Fixtura.Nuevo(Cisterna);
        // The saved key and the sceptre's collider are expected right after the start, before the
        // water has moved, so leaving the room halfway still counts as drained. The surface holds
        // at -1 through 0.9 s and has sunk 3.24 units by 7.1 s. The last tap shows that the
        // collider really takes input, not just that it is enabled.
        Fixtura.Jugar(juego, """
            store-set compuertaIzquierda true
            store-set calderaAbierta true
            start CISTERNA
            expect playing Agua sfx/water-drip
            expect store cisternaVaciada true
            expect collider Cetro true
            expect active AguaArriba false
            wait 0.9
            expect position Agua 0 -1 0.0001
            wait 6.2
            expect position Agua 0 -4.24 0.001
            tap Cetro
            expect inventory cetroPrimavera
            """);
        // The jets keep running after the pool is empty; draining does not switch them off.
        Assert.True(new[] { "ChorroIA", "ChorroIB", "ChorroDA", "ChorroDB" }.All(c => Chorro(juego, c)));
    }

    [Fact]
    public void A_drained_pool_is_empty_at_once_and_silent_on_later_visits()
    {
        var juego = Fixtura.Nuevo(Cisterna);
        // With cisternaVaciada already stored, the water is checked with no wait and to a finer
        // tolerance than after the animation, so even a very short tween down to -4.24 would fail.
        Fixtura.Jugar(juego, """
            store-set compuertaIzquierda true
            store-set calderaAbierta true
            store-set cisternaVaciada true
            start CISTERNA
            expect position Agua 0 -4.24 0.0001
            expect collider Cetro true
            """);
        Assert.False(juego.De<AudioSource>("Agua").isPlaying);
        Assert.False(juego.Tweens.IsRunning(juego.Obj("Agua")));
    }

    [Fact]
    public void Trying_the_bare_spout_jolts_it()
    {
        var juego = Fixtura.Nuevo(Bodega, BodegaProfunda);
        // Nothing has been picked up, so this is a tap with empty hands. Three frames are enough
        // for the jolt to be under way but not over.
        Fixtura.Jugar(juego, """
            start BODEGA
            tap Pico
            frames 3
            """);
        Assert.True(juego.Tweens.IsRunning(juego.Obj("Pico"), TweenType.PunchPosition));
        // A punch has to end where it began: by 0.6 s the spout is back at its exact position, and
        // the tap is still hidden.
        Fixtura.Jugar(juego, """
            wait 0.6
            expect position Pico 0 0 0.0001
            expect active Grifo false
            """);
    }

    [Fact]
    public void The_fitted_tap_turns_its_handle_lets_the_wine_run_and_leads_to_the_deep_cellar()
    {
        var juego = Fixtura.Nuevo(Bodega, BodegaProfunda);
        // Picking up the tap also selects it, which the next tap on Pico depends on. The wine is
        // still hidden just after the fitting and is showing and sounding one second later, once
        // the handle has had time to turn.
        Fixtura.Jugar(juego, """
            start BODEGA
            tap GrifoDeLaMaleta
            expect selected grifo
            tap Pico
            expect message "It fits the spout."
            expect active Grifo true
            expect active Manija true
            expect store grifoColocado true
            expect active Vino false
            wait 1
            expect active Vino true
            expect playing Vino sfx/wine-pour
            """);
        // Read between the two scripts, while BODEGA is still loaded; the second script ends in
        // another scene, where Manija does not exist.
        Assert.Contains("animar", juego.De<Animator>("Manija").TriggerHistory);
        // Continues the same clock: at about 5.9 s the jet has gone from -1 to -8.5 and the room
        // is unchanged, and by 6.4 s the deep cellar has been reached.
        Fixtura.Jugar(juego, """
            wait 4.9
            expect position Chorro 0 -8.5 0.01
            expect scene BODEGA
            wait 0.5
            expect scene E409BODEGAP
            """);
    }

    [Fact]
    public void A_fitted_tap_is_there_at_once_on_the_next_visit_and_the_wine_does_not_run_again()
    {
        var juego = Fixtura.Nuevo(Bodega, BodegaProfunda);
        // Waiting 7 s outlasts the 6.4 s in which a fresh fitting would have poured and changed
        // scene, so a replay could not go unnoticed. Pico's collider is expected to stay enabled.
        Fixtura.Jugar(juego, """
            store-set grifoColocado true
            start BODEGA
            expect active Grifo true
            expect active Manija true
            expect collider Pico true
            wait 7
            expect active Vino false
            expect position Chorro 0 -1 0.0001
            expect scene BODEGA
            """);
    }

    [Fact]
    public void The_wine_pool_stays_invisible_until_the_tap_was_fitted()
    {
        var juego = Fixtura.Nuevo(BodegaProfunda);
        // The missing vinoAnimado matters as much as the hidden renderer: were it saved on a visit
        // without the tap, the pour would count as already shown and never play after the fitting.
        Fixtura.Jugar(juego, """
            start E409BODEGAP
            expect renderer CharcoVino false
            wait 3
            expect renderer CharcoVino false
            expect missing vinoAnimado
            """);
        Assert.False(juego.De<AudioSource>("CharcoVino").isPlaying);
    }

    [Fact]
    public void The_wine_pours_in_once_fading_to_095_and_growing_then_stays_full_size()
    {
        var juego = Fixtura.Nuevo(BodegaProfunda);
        // The played key is saved as the pour begins, so a player who leaves early does not see it
        // twice.
        Fixtura.Jugar(juego, """
            store-set grifoColocado true
            start E409BODEGAP
            expect renderer CharcoVino true
            expect store vinoAnimado true
            expect playing CharcoVino sfx/wine-pour
            """);
        // This renderer belongs to the first visit; after the second start the component is
        // fetched again by name.
        var imagen = juego.De<SpriteRenderer>("CharcoVino");
        Assert.Equal(0.05f, imagen.materialColor.A, 0.0001f);
        juego.Esperar(3f);
        // The exact comparison ties the end of the fade to the last step of the shared ramp, while
        // the next line pins that step to 0.95 within a tolerance. Red staying at 1 shows that
        // only alpha is changed.
        Assert.Equal(AlphaRamp.FadeIn()[^1], imagen.materialColor.A);
        Assert.Equal(0.95f, imagen.materialColor.A, 0.0001f);
        Assert.Equal(1f, imagen.materialColor.R);
        // Growth reaches 1.2 by about 10.1 s in all. On the second start the size is there at
        // once, but alpha is 1 and not 0.95: the fade is skipped, so the scene's own material
        // colour remains.
        Fixtura.Jugar(juego, """
            wait 7.1
            expect scale CharcoVino 1.2 1.2 0.001
            start E409BODEGAP
            expect renderer CharcoVino true
            expect scale CharcoVino 1.2 1.2 0.0001
            expect color CharcoVino 1 1 1 1 0.0001
            """);
        Assert.False(juego.De<AudioSource>("CharcoVino").isPlaying);
    }
}
