/*
 * Tests the shell game: the dealer's opening show and shuffle, the movement of one swap, the
 * player lifting a cup, and the random choice of pairs. Whole games are driven by taps in a play
 * script, while the finer tests call intercambiar or GenerateRandom directly to skip the show.
 * Swaps are counted through the dealer's sound history, which gains one entry per swap.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence;

public class CopasTests
{
    /// <summary>
    /// The cups stand at x = -3, 0 and 3 with y = 0, so any height other than zero means a cup is
    /// in mid-swap. Copa2 alone is given the ball, which is a separate object and not a child of
    /// the cup.
    /// </summary>
    internal const string Sala = """
        scene: E203CARCEL
        objects:
          - name: Tahur
            position: [8.5, 0.2]
            collider: { box: [2, 1.2] }
            audio: { clip: sfx/cup-slide }
            components:
              - animarCopas: { copas: [Copa1, Copa2, Copa3] }
          - name: Copa1
            position: [-3, 0]
            sprite: { image: art/k/copa.svg, order: 12 }
            collider: { box: [1.2, 1.5] }
            audio: { clip: sfx/cup-lift }
            components: [abrirCopa: { copaA: Copa1/Alzada }]
            children:
              - { name: Alzada, active: false, position: [0, 1], sprite: { image: art/k/alzada.svg } }
          - name: Copa2
            position: [0, 0]
            sprite: { image: art/k/copa.svg, order: 12 }
            collider: { box: [1.2, 1.5] }
            audio: { clip: sfx/cup-lift }
            components: [abrirCopa: { copaA: Copa2/Alzada, bola: Bola }]
            children:
              - { name: Alzada, active: false, position: [0, 1], sprite: { image: art/k/alzada.svg } }
          - name: Copa3
            position: [3, 0]
            sprite: { image: art/k/copa.svg, order: 12 }
            collider: { box: [1.2, 1.5] }
            audio: { clip: sfx/cup-lift }
            components: [abrirCopa: { copaA: Copa3/Alzada }]
            children:
              - { name: Alzada, active: false, position: [0, 1], sprite: { image: art/k/alzada.svg } }
          - name: Bola
            active: false
            position: [0, -0.5]
            sprite: { image: art/k/bola.svg, order: 11 }
        """;

    static Escenario Nueva() => new Escenario(Sala).Jugar("start E203CARCEL");

    [Fact]
    public void The_dealer_shows_the_ball_for_two_seconds_then_shuffles_with_ten_swaps()
    {
        var e = Nueva();
        // A lifted cup hides its own renderer and shows its Alzada child instead. The ball stays
        // active after the cups close.
        e.Jugar("""
            tap Tahur
            expect renderer Copa1 false
            expect renderer Copa2 false
            expect active Copa3/Alzada true
            expect active Bola true
            wait 1.9
            expect renderer Copa2 false
            wait 0.1
            expect renderer Copa2 true
            expect active Copa2/Alzada false
            expect active Bola true
            """);
        Assert.Empty(e.Sonidos("Copa1"));   // the lift sound is for the player's own taps
        e.Esperar(0.1f);
        Assert.Single(e.Sonidos("Tahur"));
        e.Esperar(4.5f);
        // The first swap sounds within 0.1 seconds of the cups closing and all ten within 4.6. The
        // further two seconds show that the shuffle ends there.
        Assert.Equal(10, e.Sonidos("Tahur").Count);
        e.Esperar(2f);
        Assert.Equal(10, e.Sonidos("Tahur").Count);
    }

    [Fact]
    public void A_swap_raises_one_cup_sinks_the_other_then_glides_each_to_the_others_place()
    {
        var e = Nueva();
        var copas = e.Comp<animarCopas>("Tahur");
        // Called directly so that the pair is known: the first argument rises and the second
        // sinks.
        copas.intercambiar(e.Obj("Copa1"), e.Obj("Copa3"));
        // At 0.3 seconds the cups are at heights 2 and -2 with x unchanged, so they pass above and
        // below the middle cup. By 0.63 they have traded places.
        e.Esperar(0.3f);
        e.Jugar("""
            expect position Copa1 -3 2 0.05
            expect position Copa3 3 -2 0.05
            wait 0.33
            expect position Copa1 3 0 0.01
            expect position Copa3 -3 0 0.01
            expect position Copa2 0 0
            """);
    }

    [Fact]
    public void A_tapped_cup_lifts_with_its_sound_and_closes_two_seconds_after_the_first_tap()
    {
        var e = Nueva();
        // The second tap comes while the cup is up. If it restarted the delay, the cup would still
        // be open at this check and close about a second later.
        e.Jugar("""
            tap Copa2
            expect renderer Copa2 false
            expect active Bola true
            expect playing Copa2 sfx/cup-lift
            wait 1
            tap Copa2
            wait 0.97
            expect renderer Copa2 true
            expect active Copa2/Alzada false
            """);
    }

    [Theory]
    [InlineData(1, 0)]    // one index names no pair
    [InlineData(3, 1)]
    [InlineData(7, 1)]    // more indices than cups: three are drawn, and the step ends
    public void A_shuffle_step_swaps_the_first_two_distinct_indices(int lenght, int swaps)
    {
        var e = Nueva();
        var copas = e.Comp<animarCopas>("Tahur");
        copas.Lenght = lenght;
        // No frame is stepped before the asserts, so the swap sound and the emptied list must both
        // come from this one call. An empty list lets the next step draw afresh.
        copas.GenerateRandom();
        Assert.Equal(swaps, e.Sonidos("Tahur").Count);
        Assert.Empty(copas.list);
    }

    /// <summary>
    /// Three cups give 3 * 2 = 6 ordered pairs. With even odds, the chance that 200 draws miss one
    /// of them is below one in a trillion.
    /// </summary>
    [Fact]
    public void Over_many_steps_every_ordered_pair_of_cups_is_drawn()
    {
        var e = Nueva();
        var copas = e.Comp<animarCopas>("Tahur");
        var vistos = new HashSet<(string, string)>();
        var antes = copas.copas.Select(c => c.transform.Position).ToArray();
        for (int i = 0; i < 200; i++)
        {
            copas.GenerateRandom();
            // One frame is enough to move the pair off y = 0. Single throws unless exactly one cup
            // is above and one below, so it also checks that one swap is running.
            e.Cuadros(1);
            // the cup that rises is the first of the pair, the one that sinks the second
            var sube = copas.copas.Single(c => c.transform.Position.Y > 0).name;
            var baja = copas.copas.Single(c => c.transform.Position.Y < 0).name;
            vistos.Add((sube, baja));
            // The tweens must stop before the positions are restored, or they would go on moving
            // the cups and the next round would start from a half-finished swap.
            foreach (var c in copas.copas) e.Game.Tweens.Stop(c);
            for (int k = 0; k < 3; k++) copas.copas[k].transform.Position = antes[k];
        }
        Assert.Equal(6, vistos.Count);
    }
}
