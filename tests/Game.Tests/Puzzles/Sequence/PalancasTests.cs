/*
 * Checks a row of levers that is compared with a fixed solution on each flip, and the save, sound
 * and scene change that follow a match. activarPalanca holds one lever's arriba flag and shows it
 * in the sign of the y scale, -1 for up, while manejadorPalancas compares the row in the order of
 * its list. The tests start from Sala or an altered copy of it.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence;

public class PalancasTests
{
    // three levers laid out up, down, down; the solution wants up, up, down
    internal const string Sala = """
        scene: E518PALANCAS
        objects:
          - name: Palancas
            audio: { clip: sfx/success }
            components:
              - manejadorPalancas: { llaveSalvado: palancasResueltas, palancas: [Palanca1, Palanca2, Palanca3], soluciones: [true, true, false] }
          - name: Palanca1
            position: [-3, 0]
            scale: [0.8, -1]
            sprite: { image: art/p/palanca.svg }
            collider: { box: [1, 2] }
            audio: { clip: sfx/lever }
            components: [activarPalanca: { arriba: true, manejador: Palancas }]
          - name: Palanca2
            position: [0, 0]
            scale: [0.8, 1]
            sprite: { image: art/p/palanca.svg }
            collider: { box: [1, 2] }
            audio: { clip: sfx/lever }
            components: [activarPalanca: { arriba: false, manejador: Palancas }]
          - name: Palanca3
            position: [3, 0]
            scale: [0.8, 1]
            sprite: { image: art/p/palanca.svg }
            collider: { box: [1, 2] }
            audio: { clip: sfx/lever }
            components: [activarPalanca: { arriba: false, manejador: Palancas }]
        """;

    /// <summary>
    /// The extra scene name is where a match leads, so the fade has somewhere to arrive.
    /// </summary>
    static Escenario Nueva(string sala = Sala) => new Escenario(sala, null, "E519VAGONALTA").Jugar("start E518PALANCAS");

    /// <summary>
    /// Lever 3 goes up and back, leaving up, down, down; lever 2 then gives the wanted up, up,
    /// down. The key and the sound come at once, but the old scene must still be there after 1.9
    /// seconds and be gone by 2.3.
    /// </summary>
    [Fact]
    public void Flipping_the_last_wrong_lever_saves_plays_and_fades_to_the_wagon_two_seconds_later()
    {
        Nueva().Jugar("""
            tap Palanca3
            expect scale Palanca3 0.8 -1
            expect missing palancasResueltas
            tap Palanca3
            expect scale Palanca3 0.8 1
            tap Palanca2
            expect scale Palanca2 0.8 -1
            expect playing Palanca2 sfx/lever
            expect store palancasResueltas true
            expect playing Palancas sfx/success
            wait 1.9
            expect scene E518PALANCAS
            wait 0.4
            expect scene E519VAGONALTA
            """);
    }

    [Fact]
    public void A_lever_flipped_twice_is_back_as_laid_out_and_each_flip_compares()
    {
        var e = Nueva();
        e.Jugar("""
            tap Palanca2
            expect store palancasResueltas true
            tap Palanca2
            expect scale Palanca2 0.8 1
            expect field Palanca2 activarPalanca.arriba false
            """);
        // The flip away from the solution adds no success sound, so the count is still one.
        Assert.Single(e.Sonidos("Palancas"));
        e.Jugar("tap Palanca2");
        // matched again: another success and another fade scheduled
        Assert.Equal(2, e.Sonidos("Palancas").Count);
        Assert.Equal(3, e.Sonidos("Palanca2").Count);
    }

    [Fact]
    public void A_solution_shorter_than_the_row_never_matches()
    {
        // Replace returns the text unchanged when the fragment is not found, so keep it equal to
        // the line in Sala. After the tap the first two levers agree with both entries, yet two
        // entries against three levers must not count as solved.
        var e = Nueva(Sala.Replace("soluciones: [true, true, false]", "soluciones: [true, true]"));
        e.Jugar("tap Palanca2\nexpect missing palancasResueltas");
    }
}
