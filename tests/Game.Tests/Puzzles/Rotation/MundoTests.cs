/*
 * Tests the crank that swaps the seasons: a tap closes its doors, flips and saves
 * estacionesInvertidas, plays a sound and turns the crank and two sign plates. Most tests use
 * Estaciones, where PuertaDePrueba doors record each close, and the last uses real magic doors to
 * show both sides working together. Scripts run by Jugar tap and wait, and the asserts after them
 * read what the scripts cannot. The store is the only thing carried from one load to the next.
 */
using Portcullis.Platform;
using static Portcullis.Game.Tests.Puzzles.Rotation.Fixtura;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles.Rotation;

/// <summary>Stands in for a magic door: notes each close and what the crank's flag was at that moment.</summary>
public sealed class PuertaDePrueba : Component
{
    /// <summary>
    /// Filled by the scene loader from the room text. A close reads the crank through it, so a door
    /// without this link would fail on its first close.
    /// </summary>
    public rotarMundo manivela = null!;
    public List<bool> Cierres { get; } = new();
    public void cerrarPuerta() => Cierres.Add(manivela.estacionesInvertidas);
}

public class MundoTests
{
    // The crank between two sign plates; each door holds a reference back to the crank, as the magic
    // doors do to read its flags.
    internal const string Estaciones = """
        scene: ESTACIONES
        objects:
          - name: Manivela
            position: [0, -2]
            sprite: { order: 6 }
            collider: { box: [2, 2] }
            audio: { clip: sfx/world-turn }
            components:
              - rotarMundo:
                  puertas: [Puerta1, Puerta2]
                  manivelaA: Manivela/Rueda
                  manivelaB: Manivela/Eje
                  rotuloI: RotuloI
                  rotuloD: RotuloD
                  llaveSalvado: estacionesInvertidas
            children:
              - name: Rueda
              - name: Eje
                rotation: 10
          - name: RotuloI
            position: [-5, 4]
            rotation: 5
          - name: RotuloD
            position: [5, 4]
          - name: Puerta1
            position: [-8, 0]
            components:
              - PuertaDePrueba: { manivela: Manivela }
          - name: Puerta2
            position: [8, 0]
            components:
              - PuertaDePrueba: { manivela: Manivela }
        """;

    static rotarMundo M(Juego j) => j.Comp<rotarMundo>("Manivela");

    [Fact]
    public void A_tap_closes_every_door_before_swapping_saves_plays_and_turns_crank_and_plates()
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Estaciones, store);
        Jugar(j, """
            tap Manivela
            expect store estacionesInvertidas true
            expect field Manivela rotarMundo.animando true
            expect playing Manivela sfx/world-turn
            """);
        // The single false means the door was closed once, while the flag still had its old value,
        // although the store already holds true. That proves the close came before the swap.
        Assert.Equal([false], j.Comp<PuertaDePrueba>("Puerta1").Cierres);
        Assert.Equal([false], j.Comp<PuertaDePrueba>("Puerta2").Cierres);
        // Brackets the length of the turn: still animating after 1.45 seconds, finished by about
        // 1.55. The plates are read 2 seconds later and have gained 180 each, from 5 to 185 and
        // from 0 to 180.
        Jugar(j, """
            wait 1.45
            expect field Manivela rotarMundo.animando true
            wait 0.1
            expect field Manivela rotarMundo.animando false
            wait 2
            expect rotation RotuloI 185 0.01
            expect rotation RotuloD 180 0.01
            """);
        // Angles wrap at 360, so 540 reads as 540 - 360 = 180.
        Assert.Equal(180f, j.Obj("Manivela/Rueda").transform.EulerAngles.Y, 1);   // 540 about y
    }

    [Fact]
    public void Two_taps_bring_the_first_pairing_back_save_false_and_leave_the_plates_a_full_turn_on()
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Estaciones, store);
        // Each wait of 4 seconds lets the turn finish, because a tap during a turn would add no
        // rotation. The plates gain 360 in all: 5 + 360 reads as 5 again, and 0 + 360 as 0.
        Jugar(j, """
            tap Manivela
            wait 4
            tap Manivela
            wait 4
            expect store estacionesInvertidas false
            expect rotation RotuloI 5 0.01
            expect rotation RotuloD 0 0.01
            """);
        // The second close saw true, the value left by the first tap, so the order of closing
        // before swapping holds in both directions.
        Assert.Equal([false, true], j.Comp<PuertaDePrueba>("Puerta1").Cierres);
    }

    [Fact]
    public void Entering_with_the_seasons_swapped_shows_both_plates_turned_and_the_crank_as_laid_out()
    {
        var store = new MemoryProgressStore();
        // Must be saved before loading, as the room takes its starting state from the store.
        store.Save("estacionesInvertidas", true);
        var j = Cargar(Estaciones, store);
        Assert.True(M(j).estacionesInvertidas);
        Assert.Equal(185f, j.Obj("RotuloI").Z(), 2);
        Assert.Equal(180f, j.Obj("RotuloD").Z(), 2);
        // The plates get their half turn on entry, but the axle keeps the 10 degrees of the scene
        // text, and no sound is played.
        Assert.Equal(10f, j.Obj("Manivela/Eje").Z(), 2);
        Assert.Empty(j.Obj("Manivela").Sonidos());
    }

    [Fact]
    public void A_second_tap_while_the_first_turns_swaps_and_saves_back_but_all_its_turns_are_dropped()
    {
        var store = new MemoryProgressStore();
        var j = Cargar(Estaciones, store);
        // The second tap comes 0.5 seconds into the turn. 0.5 + 1.05 = 1.55 seconds after the
        // first tap the animation is over, so the second neither restarts nor lengthens it.
        Jugar(j, """
            tap Manivela
            wait 0.5
            tap Manivela
            expect store estacionesInvertidas false
            wait 1.05
            expect field Manivela rotarMundo.animando false
            wait 4
            expect rotation RotuloI 185 0.01
            expect rotation RotuloD 180 0.01
            """);
        // The flag is back at false while the plates stand at the swapped angles: the second tap
        // did everything except turn, as its own sound and its own close on the door show.
        Assert.False(M(j).estacionesInvertidas);
        Assert.Equal(2, j.Obj("Manivela").Sonidos().Count);
        Assert.Equal([false, true], j.Comp<PuertaDePrueba>("Puerta2").Cierres);
        // the next visit shows the saved state: plates upright
        var otra = Cargar(Estaciones, store);
        // A new game on the same store: the saved false leaves RotuloI at the 5 degrees it has in
        // the scene text.
        Assert.Equal(5f, otra.Obj("RotuloI").Z(), 2);
    }

    // The room as it is built: the magic doors themselves, each with its two views, linked to the crank.
    internal const string EstacionesConPuertas = """
        scene: ESTACIONES
        objects:
          - name: Manivela
            position: [0, -2]
            sprite: { order: 6 }
            collider: { box: [2, 2] }
            audio: { clip: sfx/world-turn }
            components:
              - rotarMundo: { puertas: [Puerta1], manivelaA: Rueda, manivelaB: Eje, rotuloI: RotuloI, rotuloD: RotuloD, llaveSalvado: estacionesInvertidas }
          - name: Rueda
          - name: Eje
          - name: RotuloI
          - name: RotuloD
          - name: Puerta1
            position: [-8, 0]
            sprite: { order: 5 }
            collider: { box: [3, 5] }
            components:
              - PuertaMagica: { puertaA: Invierno, puertaB: Verano, manivela: Manivela }
          - name: Invierno
            active: false
            position: [-8, 0]
            sprite: { order: 4 }
          - name: Verano
            active: false
            position: [-8, 0]
            sprite: { order: 4 }
        """;

    [Fact]
    public void The_magic_door_opens_on_winter_the_crank_closes_it_and_after_the_turn_it_opens_on_summer()
    {
        var j = Cargar(EstacionesConPuertas);
        // The crank shuts the door at once, with its collider back on, but the winter view is only
        // expected gone 0.6 seconds later. The tap on the door at that point falls within the
        // crank's turn and must not open it. One more second takes the turn past its 1.55 seconds,
        // and the same tap then opens the door on summer.
        Jugar(j, """
            tap Puerta1
            expect active Invierno true
            expect collider Puerta1 false
            tap Manivela
            expect field Puerta1 PuertaMagica.abierta false
            expect collider Puerta1 true
            wait 0.6
            expect active Invierno false
            tap Puerta1
            expect field Puerta1 PuertaMagica.abierta false
            wait 1
            tap Puerta1
            expect active Verano true
            expect active Invierno false
            """);
    }
}
