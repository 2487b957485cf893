/*
 * Checks scenery that moves by itself: the travel scene with its rising layers, the small looping
 * movers, and the jolts set off by taps. Scenes are written as text, loaded with Fixtura.Nuevo and
 * played with scripts; a test then steps further or reads tweens, sounds and transforms directly.
 * Time carries on from one script or wait to the next, so each check depends on the sum of those
 * before it. A second class covers components that scene data may name although they do nothing.
 */
using System.Numerics;
using Portcullis.Game.Tests.Puzzles.Sequence2;
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Scenery;

public class MovimientoDecorativoTests
{
    // The travel scene as a room builder lays it out: five layers, the moon riding on the tower layer,
    // the travel sound on the handler; and the hall it leads to.
    const string Viaje = """
        scene: E200ANIMACION
        objects:
          - name: Animacion
            audio: { clip: sfx/travel }
            components:
              - manejarAnimacion: { fondo: Fondo, torre: Torre, arbolesAltos: ArbolesAltos, arbolesMedios: ArbolesMedios, distribuidor: Distribuidor }
          - name: Fondo
            position: [0, -20]
            sprite: { image: art/items/bote.svg, order: 1 }
          - name: Torre
            position: [0, -14]
            sprite: { image: art/items/pico.svg, order: 2 }
          - name: ArbolesAltos
            position: [0, -20]
            sprite: { image: art/items/rastrillo.svg, order: 3 }
          - name: ArbolesMedios
            position: [0, -10]
            sprite: { image: art/items/tijeras.svg, order: 4 }
          - name: Distribuidor
            position: [0, -30]
            sprite: { image: art/items/gemas.svg, order: 5 }
            collider: { box: [30, 17] }
          - name: Luna
            sprite: { image: art/items/luna-a.svg, order: 2 }
            components:
              - moverJunto: { mapa: Torre }
        """;

    /// <summary>
    /// The destination the travel scene fades to, kept to one object because only the arrival is
    /// tested. Inside this class the constant hides the Sala test class, which is why Frame is
    /// reached through its full namespace further down.
    /// </summary>
    const string Sala = """
        scene: E200DISTRIBUIDOR
        objects:
          - name: Salon
        """;

    // One of each of the small movers, as the rooms use them.
    const string Adornos = """
        scene: ADORNOS
        include: [room-ui]
        objects:
          - name: Arranque
            components:
              - MostrarBarraDePrueba: {}
          - name: Rueda
            sprite: { image: art/items/engranaje-mediano.svg }
            components:
              - autoRotar: {}
          - name: Brillo
            position: [2, 0]
            sprite: { image: art/items/gemas.svg }
            components:
              - animarBrillo: {}
          - name: Burbujas
            position: [4, 1]
            sprite: { image: art/items/esfera-ambar.svg }
            components:
              - animarBurbujas: {}
          - name: Aguja
            position: [6, 1]
            sprite: { image: art/items/cuchillo.svg }
            components:
              - animarAguja: {}
          - name: Nube
            position: [0, 6]
            sprite: { image: art/items/bote.svg }
            components:
              - movernube: {}
          - name: NubeVuelta
            position: [0, 5]
            rotation: 180
            sprite: { image: art/items/bote.svg }
            components:
              - movernube: { velocidad: 1 }
          - name: Pergamino
            position: [-2, 0]
            sprite: { image: art/items/placa-once.svg }
            components:
              - animarScroll: {}
          - name: Cuervos
            position: [-4, 0]
            sprite: { image: art/items/pinzas.svg }
            components:
              - animarSaludo: {}
          - name: Nieve
            position: [-6, 4]
            sprite: { image: art/items/alpiste.svg }
            components:
              - animarCaida: { velocidad: 1.5 }
          - name: Hojas
            position: [-8, 4]
            sprite: { image: art/items/alpiste.svg }
            components:
              - animarCaida: {}
          - name: Porton
            position: [-8, -2]
            sprite: { image: art/items/pico.svg, order: 5 }
            collider: { box: [1, 1] }
            audio: { clip: sfx/chain-rattle }
            components:
              - animarPorton: {}
          - name: Celda
            position: [8, -2]
            sprite: { image: art/items/manivela-carcel.svg, order: 5 }
            collider: { box: [1, 1] }
            components:
              - ColocarItem: { itemNecesario: rastrillo, llaveSalvado: manivelaCarcelSacada, animado: true, mensajeNoResueltoES: "Fuera de alcance.", mensajeNoResueltoEN: "Out of reach.", mensajeNoResueltoIT: "Fuori portata.", mensajeNoResueltoFR: "Hors de portée." }
              - AnimarLlavin: { barras: Barrotes }
          - name: Barrotes
            position: [8, 0]
            sprite: { image: art/items/pinzas.svg, order: 4 }
          - name: CajaMusical
            position: [10, -2]
            sprite: { image: art/items/llave-cuerda.svg, order: 5 }
            collider: { box: [1, 1] }
            components:
              - ColocarItem: { itemNecesario: llaveCuerda, llaveSalvado: cajaMusicalAbierta, animado: true }
              - animarCandadoReina: { candado: Cierre }
          - name: Cierre
            position: [10, 0]
          - name: Rastrillo
            position: [12, 6]
            sprite: { image: art/items/rastrillo.svg, order: 6 }
            collider: { box: [1, 1] }
            components:
              - tomarItem: { item: rastrillo, llaveSalvado: rastrilloTomado }
          - name: LlaveCuerda
            position: [13, 6]
            sprite: { image: art/items/llave-cuerda.svg, order: 6 }
            collider: { box: [1, 1] }
            components:
              - tomarItem: { item: llaveCuerda, llaveSalvado: llaveCuerdaTomada }
        """;

    [Fact]
    public void The_fixture_rooms_are_wired_as_the_content_check_expects()
    {
        // All three scenes go through one check, so the travel scene and the hall it leads to are
        // seen together.
        var errores = Fixtura.Revisar(Viaje, Sala, Adornos);
        Assert.True(errores.Count == 0, string.Join("\n", errores));
    }

    [Fact]
    public void The_travel_scene_raises_its_layers_sounds_at_11_s_and_reaches_the_hall_at_13_s_whatever_the_player_does()
    {
        var juego = Fixtura.Nuevo(Viaje, Sala);
        // The waits add up: 0.4 + 10.7 puts the sound check just past 11 s, 1.9 more is about 13 s
        // with the scene still there, and the last 0.4 leaves room for the fade to reach the hall.
        // The two taps fall early in the journey, so if input could skip or delay it the later
        // checks would miss their moments. At 0.4 s the layers have not left their starting
        // heights.
        Fixtura.Jugar(juego, """
            start E200ANIMACION
            wait 0.4
            expect position Fondo 0 -20 0.001
            expect position Distribuidor 0 -30 0.001
            tap-at 3 3
            tap-at -3 -3
            wait 10.7
            expect scene E200ANIMACION
            expect playing Animacion sfx/travel
            wait 1.9
            expect scene E200ANIMACION
            wait 0.4
            expect scene E200DISTRIBUIDOR
            """);
    }

    [Fact]
    public void The_travel_layers_rise_to_their_heights_with_their_own_curves()
    {
        var juego = Fixtura.Nuevo(Viaje, Sala);
        Fixtura.Jugar(juego, "start E200ANIMACION");
        var sonido = juego.De<AudioSource>("Animacion");
        // The sound is bracketed from both sides: silent at 10.9 s and playing at 11.1 s, so
        // neither an early nor a late start passes.
        juego.Esperar(10.9f);
        Assert.False(sonido.isPlaying);
        juego.Esperar(0.2f);
        Assert.True(sonido.isPlaying);
        // at 12.9 s the 13 s layers have all but arrived and the slower ones are still rising
        juego.Esperar(1.8f);
        // Looks the layer up by its object name and gives its current height.
        float Y(string capa) => juego.Obj(capa).transform.Position.Y;
        // ArbolesAltos and Fondo both rise from -20 towards 30, yet one must be within 0.01 of it
        // while the other may still be half a unit short. That difference is what tells their
        // curves apart, so the tolerances should not be evened out.
        Assert.Equal(30f, Y("ArbolesAltos"), 0.01f);
        Assert.InRange(Y("Fondo"), 29.5f, 30f);
        Assert.InRange(Y("Torre"), 23f, 24f);
        Assert.InRange(Y("ArbolesMedios"), 13.5f, 15f);
        Assert.InRange(Y("Distribuidor"), 1.5f, 2f);
        // the moon takes the tower's place every frame (a frame behind the tween at most)
        Assert.Equal(juego.Obj("Torre").transform.Position.Y, juego.Obj("Luna").transform.Position.Y, 0.01f);
        // No fade at 12.9 s but one running at 13.05 s places its start at 13 s. Target, speed and
        // colour are read while it is under way, before the hall replaces the scene.
        Assert.False(juego.Fade.IsFading);
        juego.Esperar(0.15f);
        Assert.True(juego.Fade.IsFading);
        Assert.Equal("E200DISTRIBUIDOR", juego.Fade.Target);
        Assert.Equal(5f, juego.Fade.Speed);
        Assert.Equal(Color.Black, juego.Fade.Color);
    }

    [Fact]
    public void The_small_movers_turn_drift_and_tremble_at_their_rates()
    {
        var juego = Fixtura.Nuevo(Adornos);
        Fixtura.Jugar(juego, "start ADORNOS");
        // Elapsed time is measured on the game clock after the start script, so the expected
        // angles and distances follow the real step length and not an assumed second.
        var inicio = juego.Clock.Now;
        // Starting from the opposite extremes lets the first sample set both bounds.
        float minAguja = float.MaxValue, maxAguja = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            juego.Step(Portcullis.Game.Tests.Sala.Frame);
            // Folds the angle around zero: a reading of 359.9 becomes -0.1, so a needle trembling
            // slightly below zero is not mistaken for nearly a full turn.
            float p = Angles.DeltaAngle(0, juego.Obj("Aguja").transform.LocalEulerAngles.Z);
            minAguja = Math.Min(minAguja, p);
            maxAguja = Math.Max(maxAguja, p);
        }
        float segundos = (float)(juego.Clock.Now - inicio);
        // The needle stays between 0 and 1.5 degrees. The lower bound on the maximum matters too,
        // since a needle that never moved would pass the other limits.
        Assert.InRange(minAguja, -0.001f, 0.2f);
        Assert.InRange(maxAguja, 1.3f, 1.501f);
        // One frame at 20 degrees per second is 0.33 degrees, well over the 0.05 allowed, so a
        // single skipped or doubled frame is caught. The 15 degrees per second of Brillo leave a
        // similar margin.
        Assert.Equal(20f * segundos, juego.Obj("Rueda").transform.EulerAngles.Z, 0.05f);
        Assert.Equal(15f * segundos, juego.Obj("Brillo").transform.EulerAngles.Z, 0.05f);
        // This rate is in radians: 0.08 per second is about 4.58 degrees, hence the conversion
        // before comparing. The position check after it shows that the bubbles turn in place.
        Assert.Equal(0.08f * segundos * 180f / MathF.PI, juego.Obj("Burbujas").transform.EulerAngles.Z, 0.01f);
        Assert.Equal(new Vector3(4, 1, 0), juego.Obj("Burbujas").transform.Position);
        // No velocidad is given for Nube, so this pins the default of 0.2 towards -x; NubeVuelta
        // sets its own speed of 1.
        Assert.Equal(-0.2f * segundos, juego.Obj("Nube").transform.Position.X, 0.001f);
        // the cloud turned round drifts the other way, along its own -x
        Assert.Equal(1f * segundos, juego.Obj("NubeVuelta").transform.Position.X, 0.001f);
        Assert.Equal(5f, juego.Obj("NubeVuelta").transform.Position.Y, 0.001f);
    }

    [Fact]
    public void The_glint_breathes_and_the_scroll_sways_for_ever()
    {
        var juego = Fixtura.Nuevo(Adornos);
        // Waiting 12.3 s before looking shows that the movements repeat; a punch played once at
        // the start could be over by then.
        Fixtura.Jugar(juego, """
            start ADORNOS
            wait 12.3
            """);
        var brillo = juego.Obj("Brillo");
        var pergamino = juego.Obj("Pergamino");
        Assert.True(juego.Tweens.IsRunning(brillo, TweenType.PunchScale));
        Assert.True(juego.Tweens.IsRunning(pergamino, TweenType.PunchRotation));
        // Both maxima begin at zero, so an object that stands still fails the lower limits below.
        // Deviations are taken as absolute values because a punch swings to both sides of rest.
        float escalaMaxima = 0, anguloMaximo = 0;
        for (int i = 0; i < 300; i++)   // one whole breath of the glint
        {
            juego.Step(Portcullis.Game.Tests.Sala.Frame);
            escalaMaxima = Math.Max(escalaMaxima, Math.Abs(brillo.transform.LocalScale.Y - 1));
            anguloMaximo = Math.Max(anguloMaximo, Math.Abs(Angles.DeltaAngle(0, pergamino.transform.EulerAngles.Z)));
        }
        Assert.InRange(escalaMaxima, 0.05f, 1.3f);
        Assert.InRange(anguloMaximo, 1f, 15.01f);
    }

    [Fact]
    public void The_crows_rise_the_snow_sinks_after_2_s_and_a_fall_without_speed_stays_put()
    {
        var juego = Fixtura.Nuevo(Adornos);
        // Snow is still at 4 after 1.9 s, which proves the delay. Half a second later the fall has
        // begun, and the speed field must still hold the scene's 1.5. At 16.4 s the crows have
        // climbed from 0 to 25, and at 22.4 s the snow has settled 3 units down at 1. Hojas has
        // the same component without velocidad and does not move.
        Fixtura.Jugar(juego, """
            start ADORNOS
            wait 1.9
            expect position Nieve -6 4 0.0001
            wait 0.5
            expect field Nieve animarCaida.velocidad 1.5
            wait 14
            expect position Cuervos -4 25 0.01
            wait 6
            expect position Nieve -6 1 0.01
            expect position Hojas -8 4 0.0001
            """);
        // A finished fall leaves no tween behind, so the snow has come to rest and is not just
        // passing through 1.
        Assert.False(juego.Tweens.IsRunning(juego.Obj("Nieve")));
    }

    [Fact]
    public void A_tap_on_the_gate_plays_its_sound_again_but_never_starts_a_second_jolt()
    {
        var juego = Fixtura.Nuevo(Adornos);
        Fixtura.Jugar(juego, """
            start ADORNOS
            tap Porton
            expect playing Porton sfx/chain-rattle
            """);
        var porton = juego.Obj("Porton");
        var sonido = juego.De<AudioSource>("Porton");
        // The sound is already playing from the first tap, so isPlaying could not show a replay; a
        // higher PlayVersion after the second tap does.
        var toques = sonido.PlayVersion;
        Assert.True(juego.Tweens.IsRunning(porton, TweenType.PunchPosition));
        // The second tap falls inside the first jolt, which lasts one second. With 0.4 + 0.6 s
        // gone the first is over, whereas one started by the second tap would run on to about 1.4
        // s.
        juego.Esperar(0.4f);
        Fixtura.Jugar(juego, "tap Porton");
        Assert.True(sonido.PlayVersion > toques);
        // the first jolt's second ran out: a restarted one would still be swinging
        juego.Esperar(0.6f);
        Assert.False(juego.Tweens.IsRunning(porton, TweenType.PunchPosition));
        Assert.Equal(new Vector3(-8, -2, 0), porton.transform.Position);
    }

    [Fact]
    public void Bars_and_clasp_jolt_when_tried_with_empty_hands_and_stay_still_for_a_wrong_item()
    {
        var juego = Fixtura.Nuevo(Adornos);
        // Nothing is carried yet, so Celda answers with its own unsolved message. Six frames later
        // the punch is still on its first swing, and the sign of the height gives its direction.
        Fixtura.Jugar(juego, """
            start ADORNOS
            tap Celda
            expect message "Out of reach."
            frames 6
            """);
        var barras = juego.Obj("Barrotes");
        Assert.True(juego.Tweens.IsRunning(barras, TweenType.PunchPosition));
        Assert.True(barras.transform.Position.Y < 0f);   // knocked downwards
        // A full second lets the bars return to rest before the music box is tried, and their
        // exact position confirms that the jolt leaves no offset.
        Fixtura.Jugar(juego, """
            wait 1
            expect position Barrotes 8 0 0.0001
            tap CajaMusical
            frames 6
            """);
        var cierre = juego.Obj("Cierre");
        Assert.True(cierre.transform.Position.Y > 0f);   // knocked upwards
        // The clasp must be at rest first, or the tail of the earlier jolt would look like a new
        // one. The rake is selected but the box needs llaveCuerda, so it is a wrong item; after
        // the same six frames that showed movement with empty hands, the clasp has not left 0.
        Fixtura.Jugar(juego, """
            wait 1
            tap Rastrillo
            expect selected rastrillo
            tap CajaMusical
            frames 6
            expect position Cierre 10 0 0.0001
            """);
    }
}

/// <summary>
/// Guards scene data that still names components with no behaviour: they have to be recognised,
/// load without error and keep their fields, while leaving their object alone.
/// </summary>
public class SinComportamientoTests
{
    /// <summary>
    /// All six components sit on one object with a position and a sprite, so a change made by any
    /// of them would show there. Only moverMouse is given a value, to prove that its data is read.
    /// </summary>
    const string Sala = """
        scene: INERTES
        objects:
          - name: Viejo
            position: [1, 2]
            sprite: { image: art/items/bote.svg }
            components:
              - animarColor: {}
              - manejadorPuertaP: {}
              - manejadorPuertaPajaro: {}
              - puzzle: {}
              - CambiosNuevos: {}
              - moverMouse: { touchOffset: [0.5, 0.5, 0] }
        """;

    [Fact]
    public void Scene_data_naming_the_components_without_behaviour_loads_and_nothing_moves()
    {
        Assert.Empty(Fixtura.Revisar(Sala));
        var juego = Fixtura.Nuevo(Sala);
        // The tolerances are 0, so after a second of frames the position and colour must equal the
        // scene's values exactly. The offset is read back to show that it was stored and not
        // dropped.
        Fixtura.Jugar(juego, """
            start INERTES
            wait 1
            expect position Viejo 1 2 0
            expect color Viejo 1 1 1 1 0
            expect field Viejo moverMouse.touchOffset [0.5, 0.5, 0]
            """);
        // Counts the tweens of the whole game and not just those on Viejo, so one started on
        // another object would fail as well.
        Assert.Equal(0, juego.Tweens.Count);
    }
}
