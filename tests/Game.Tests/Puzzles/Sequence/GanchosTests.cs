/*
 * Tests the suitcase lock, where pressing knobs spells a six-character code. A right press extends
 * claveActual and a wrong one clears it; a finished code saves the key at once and shows the open
 * suitcase a second later. Sala takes the code as a parameter, so tests can try repeated letters
 * or a short code in the same room.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence;

public class GanchosTests
{
    internal static string Sala(string clave = "ABCDDA")
    {
        // Knob i stands at x = -6 + 3 * i and carries the letter 'A' + i - 1, so Perilla3 is at 3
        // and adds C. Knobs start at 90 degrees and hooks at 0, which are the angles a reset must
        // return to.
        var piezas = string.Concat(Enumerable.Range(1, 4).Select(i =>
            $"\n  - name: Perilla{i}\n    position: [{-6 + 3 * i}, -2]\n    rotation: 90\n    sprite: {{ image: art/g/perilla.svg }}\n" +
            $"    collider: {{ box: [1, 1] }}\n    audio: {{ clip: sfx/knob }}\n" +
            $"    components: [abrirGancho: {{ codigo: {(char)('A' + i - 1)}, gancho: Gancho{i}, manejador: Maleta }}]" +
            $"\n  - name: Gancho{i}\n    position: [{-6 + 3 * i}, 1]\n    sprite: {{ image: art/g/gancho.svg }}\n    audio: {{ clip: sfx/hook }}"));
        return $$"""
            scene: E301ARMERIA
            objects:
              - name: Maleta
                audio: { clip: sfx/chime }
                components:
                  - manejadorGanchos:
                      clave: {{clave}}
                      perillas: [Perilla1, Perilla2, Perilla3, Perilla4]
                      abierto: MaletaAbierta
                      llaveSalvado: maletaAbierta
                      piezasSuperiores: [MaletaTapa, Perilla1, Perilla2, Perilla3, Perilla4, Gancho1, Gancho2, Gancho3, Gancho4]
              - name: MaletaTapa
                sprite: { image: art/g/tapa.svg }
              - name: MaletaAbierta
                active: false
                sprite: { image: art/g/abierta.svg }
                audio: { clip: sfx/suitcase }
            """ + piezas;
    }

    static Escenario Nueva(string clave = "ABCDDA", MemoryProgressStore? store = null) =>
        new Escenario(Sala(clave), store).Jugar("start E301ARMERIA");

    [Fact]
    public void Six_right_presses_open_the_suitcase_a_second_later()
    {
        var e = Nueva();
        // The presses spell A, B, C, D, D, A, so knobs 4 and 1 are used twice. The fifth press
        // must leave the key unsaved. After the sixth, the key and chime come immediately, but the
        // picture change is checked on both sides of the one-second delay.
        e.Jugar("""
            tap Perilla1
            wait 0.4
            expect rotation Perilla1 0 0.01
            wait 0.5
            expect rotation Gancho1 -90 0.5
            expect playing Gancho1 sfx/hook
            tap Perilla2
            tap Perilla3
            tap Perilla4
            tap Perilla4
            expect field Maleta manejadorGanchos.claveActual "ABCDD"
            expect missing maletaAbierta
            tap Perilla1
            expect store maletaAbierta true
            expect playing Maleta sfx/chime
            expect active MaletaAbierta false
            wait 1.0
            expect active MaletaAbierta true
            expect active MaletaTapa false
            expect active Perilla3 false
            expect playing MaletaAbierta sfx/suitcase
            """);
    }

    [Fact]
    public void A_wrong_first_press_springs_every_knob_and_hook_back_a_second_later()
    {
        var e = Nueva();
        // The wrong press here is the second one, C where the code wants B. The text clears at
        // once, yet the wrong knob still turns to 0 before everything springs back, so the angles
        // are checked at 0.5 and again at 1.5 seconds.
        e.Jugar("""
            tap Perilla1
            wait 1.0
            tap Perilla3
            expect field Maleta manejadorGanchos.claveActual ""
            wait 0.5
            expect rotation Perilla3 0 0.5
            expect rotation Perilla1 0 0.5
            wait 1.0
            expect rotation Perilla1 90 0.5
            expect rotation Perilla3 90 0.5
            expect rotation Perilla2 90 0.5
            expect rotation Gancho1 0 0.5
            expect rotation Gancho3 0 0.5
            """);
        // The activado flags must drop along with the angles, on knobs that were pressed and on
        // those that were not.
        Assert.All(Enumerable.Range(1, 4), i => Assert.False(e.Comp<abrirGancho>($"Perilla{i}").activado));
    }

    [Fact]
    public void A_knob_pressed_twice_adds_its_character_twice_and_resets_when_the_code_has_it_once()
    {
        var e = Nueva();
        // The second A is compared with the code's second character, B, and so clears the text.
        // With AABBCC the same two presses match, which shows that a knob already turned still
        // counts.
        e.Jugar("tap Perilla1\ntap Perilla1\nexpect field Maleta manejadorGanchos.claveActual \"\"");
        // Building a second Escenario resets the process-wide state, so the first game must not be
        // used after this.
        var e2 = Nueva("AABBCC");
        e2.Jugar("tap Perilla1\ntap Perilla1\nexpect field Maleta manejadorGanchos.claveActual \"AA\"");
    }

    [Fact]
    public void A_code_shorter_than_six_never_opens_and_never_throws()
    {
        var e = Nueva("AB");
        // A and B match the whole code but do not open the suitcase, and C then falls past its end
        // and clears the text like any wrong press.
        e.Jugar("tap Perilla1\ntap Perilla2\ntap Perilla3\nexpect field Maleta manejadorGanchos.claveActual \"\"\nexpect missing maletaAbierta");
    }

    [Fact]
    public void An_opened_suitcase_is_shown_open_at_once_and_silently()
    {
        var store = new MemoryProgressStore();
        store.Save("maletaAbierta", true);
        var e = Nueva(store: store);
        // Restoring hides the pieces listed in piezasSuperiores, here checked on the lid and one
        // hook, without the chime or the suitcase sound of a live solve.
        e.Jugar("expect active MaletaAbierta true\nexpect active MaletaTapa false\nexpect active Gancho2 false");
        Assert.Empty(e.Sonidos("MaletaAbierta"));
        Assert.Empty(e.Sonidos("Maleta"));
    }
}
