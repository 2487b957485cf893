/*
 * Tests cutting a key out of a bush with scissors, using a text scene and timed scripts run by
 * Fixtura. The tap saves the result and shows the loose key at once, then the blades close twice,
 * the leaves fall and the scissors fly back. One test follows the whole course, one narrows down
 * when the leaves start to move, and one loads a bush already cut to see the end state without the
 * animation.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Placement;

/// <summary>The scissors cutting the key out of the bush.</summary>
public class ArbustoTests
{
    /// <summary>
    /// ColocarItem and ColocarLlaveArbusto use the same saved key, so placing the scissors and
    /// restoring the cut bush depend on one value. The loose key has its own, and can still be
    /// taken after a reload.
    /// </summary>
    public const string Sala = """
        scene: ARBUSTO
        include: [room-ui]
        objects:
          - name: Arbusto
            position: [0, 0]
            collider: { box: [4, 3] }
            components:
              - ColocarItem: { itemNecesario: tijeras, llaveSalvado: arbustoCortado }
              - ColocarLlaveArbusto:
                  tijeras: Tijeras
                  arriba: Tijeras/Arriba
                  abajo: Tijeras/Abajo
                  destino: Corte1
                  destino2: Corte2
                  hojas: Hojas
                  llave: LlaveSuelta
                  llaveC: LlaveTrasHojas
                  llavesalvado: arbustoCortado
          - name: Tijeras
            active: false
            position: [7, -5]
            children:
              - name: Arriba
                rotation: -40
              - name: Abajo
                rotation: 40
          - name: Corte1
            position: [-1, 1]
          - name: Corte2
            position: [1, 0]
          - name: Hojas
            position: [0, 0.5]
          - name: LlaveSuelta
            active: false
            position: [0, -1]
            collider: { box: [1, 1] }
            components:
              - tomarItem: { item: llaveHielo, llaveSalvado: llaveArbustoTomada }
          - name: LlaveTrasHojas
        """;

    static Fixtura Nueva(string guion = "") => new Fixtura(Sala).Jugar(guion + "\nstart ARBUSTO");

    [Fact]
    public void The_scissors_cut_twice_and_fly_back_while_the_leaves_fall()
    {
        var f = Nueva();
        f.Dar("tijeras");
        // Running times are 0.95, 1.5, 2, 2.5, 10.5 and 12.5 s. The blades start at 40 degrees
        // either way, are shut near 1 s, half open at 20 by 1.5 s, shut again at 2 s and open to
        // 23 at 2.5 s. The key behind the leaves goes by 2 s, as they begin to fall.
        f.Jugar("""
            tap Arbusto
            expect store arbustoCortado true
            expect active LlaveSuelta true
            expect active LlaveTrasHojas true
            expect active Tijeras true
            wait 0.95
            expect rotation Tijeras/Arriba 0 1
            expect rotation Tijeras/Abajo 0 1
            wait 0.55
            expect rotation Tijeras/Arriba -20 0.5
            expect rotation Tijeras/Abajo 20 0.5
            expect position Hojas 0 0.5
            wait 0.5
            expect active LlaveTrasHojas false
            expect rotation Tijeras/Arriba 0 0.5
            wait 0.5
            expect rotation Tijeras/Arriba -23 0.5
            expect rotation Tijeras/Abajo 23 0.5
            wait 8
            expect position Tijeras 7 -5 0.05
            wait 2
            expect position Hojas 0 -20 0.05
            expect active Tijeras true
            tap LlaveSuelta
            expect inventory llaveHielo
            """);
    }

    [Fact]
    public void The_leaves_start_falling_at_two_seconds()
    {
        var f = Nueva();
        // Called directly, without item or tap, so the waits count from this call.
        f.De<ColocarLlaveArbusto>("Arbusto").Colocar();
        f.Jugar("wait 1.95\nexpect position Hojas 0 0.5\nwait 0.2");
        // At 2.15 s the leaves have only to be clearly below their resting height of 0.5; the
        // exact distance is left open.
        Assert.True(f.Obj("Hojas").transform.Position.Y < 0.4f);
    }

    [Fact]
    public void A_cut_bush_is_restored_with_the_key_to_take_and_no_leaves()
    {
        // The key must be in the store before the scene starts, because the restored look is
        // expected straight after loading with no wait.
        var f = Nueva("store-set arbustoCortado true");
        f.Jugar("""
            expect active LlaveSuelta true
            expect active LlaveTrasHojas false
            expect active Hojas false
            expect active Tijeras false
            """);
    }
}
