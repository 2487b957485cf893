/*
 * Checks how a rake, used on a cell, draws a crank out, and how the room looks when it is entered
 * again. Nueva stores any given keys first and then enters the room, since the restore depends on
 * what is stored by then. The pull is followed as a timeline of waits from the tap or from the
 * development key. The result is stored at the start of the pull, so leaving halfway loses
 * nothing.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Placement;

/// <summary>The rake pulling the crank out of the cell.</summary>
public class ManivelaCarcelTests
{
    /// <summary>
    /// The cover starts at alpha 0 and the outside crank inactive, so the room begins unsolved.
    /// PuntoManivela only marks the point the rake travels to.
    /// </summary>
    public const string Sala = """
        scene: CARCEL
        include: [room-ui]
        objects:
          - name: Celda
            position: [0, 0]
            sprite: art/test/cosa.svg
            collider: { box: [3, 3] }
            audio: { clip: sfx/metal-clank }
            components:
              - ColocarItem: { itemNecesario: rastrillo, llaveSalvado: rastrilloUsado }
              - colocarManivelaCarcel: { rastrillo: Rastrillo, destino: PuntoManivela, cubre: Cubierta, ManivelaA: ManivelaFuera, llaveSalvado: manivelaCarcelSacada }
          - name: Rastrillo
            active: false
            position: [6, -2]
          - name: PuntoManivela
            position: [0, 1]
          - name: Cubierta
            sprite: { image: art/test/cosa.svg, color: [1, 1, 1, 0] }
          - name: ManivelaFuera
            active: false
            position: [3, -5]
            collider: { box: [1, 1] }
            components:
              - tomarItem: { item: llaveCuerda, llaveSalvado: manivelaCarcelTomada }
        """;

    static Fixtura Nueva(string guion = "") => new Fixtura(Sala).Jugar(guion + "\nstart CARCEL");

    /// <summary>
    /// Timeline from the tap: near 2 s the rake is at PuntoManivela (0, 1), shrunk to 0.7; at 3.5 s
    /// the cover is about half in; at 5 s crank, rake and cell switch together with the clank; by
    /// 6.4 s the cover is opaque and activado is off again. The crank must then be takeable.
    /// </summary>
    [Fact]
    public void The_rake_reaches_in_and_back_and_the_crank_lies_outside_at_five_seconds()
    {
        var f = Nueva();
        f.Dar("rastrillo");
        f.Jugar("""
            tap Celda
            expect active Rastrillo true
            expect store manivelaCarcelSacada true
            expect store rastrilloUsado true
            wait 1.95
            expect position Rastrillo 0 1 0.05
            expect scale Rastrillo 0.7 0.7 0.01
            expect color Cubierta 1 1 1 0 0.02
            wait 1.55
            expect color Cubierta 1 1 1 0.45 0.03
            expect active ManivelaFuera false
            expect renderer Celda true
            wait 1.5
            expect active ManivelaFuera true
            expect active Rastrillo false
            expect renderer Celda false
            expect playing Celda sfx/metal-clank
            wait 1.4
            expect color Cubierta 1 1 1 1 0.02
            expect field Celda colocarManivelaCarcel.activado false
            tap ManivelaFuera
            expect inventory llaveCuerda
            """);
        var rastrillo = f.Obj("Rastrillo").transform;
        // back where it started, 2 lower (the last frame of the bounce falls as it is hidden)
        Assert.Equal(6f, rastrillo.Position.X, 0.05f);
        // The start is y -2, so 2 lower is -4, while x and the scale return to their starting
        // values.
        Assert.Equal(-4f, rastrillo.Position.Y, 0.05f);
        Assert.Equal(1f, rastrillo.LocalScale.X, 0.05f);
    }

    [Fact]
    public void A_retrieved_crank_is_restored_without_animation_or_sound()
    {
        var f = Nueva("store-set manivelaCarcelSacada true");
        f.Jugar("""
            expect active ManivelaFuera true
            expect color Cubierta 1 1 1 1
            expect renderer Celda false
            expect active Rastrillo false
            """);
        Assert.False(f.De<AudioSource>("Celda").isPlaying);
    }

    /// <summary>
    /// Space starts the pull without the rake. One second in, the crank is not yet outside, so the
    /// end state on return can only come from the stored key.
    /// </summary>
    [Fact]
    public void Leaving_during_the_pull_shows_the_end_state_on_return()
    {
        var f = Nueva();
        f.Tecla("Space");
        f.Jugar("wait 1\nstart CARCEL\nexpect active ManivelaFuera true\nexpect renderer Celda false");
    }

    /// <summary>
    /// With both keys stored, the crank is out and already taken. The wait of 6 seconds outlasts
    /// the 5 second pull, so a crank handed out at its end would be seen.
    /// </summary>
    [Fact]
    public void The_development_shortcut_never_hands_out_a_crank_already_taken()
    {
        var f = Nueva("store-set manivelaCarcelSacada true\nstore-set manivelaCarcelTomada true");
        f.Jugar("expect active ManivelaFuera false");
        f.Tecla("Space");
        f.Jugar("wait 6\nexpect active ManivelaFuera false\nexpect active Rastrillo false");
    }
}
